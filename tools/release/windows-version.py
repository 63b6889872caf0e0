#!/usr/bin/env python3
"""Prints a Windows executable's version resource (what Explorer's properties and the task manager show) as
KEY=VALUE lines, and whether it is a windowed (GUI) program and carries icons.
Usage: windows-version.py FILE.exe"""
import struct
import sys

RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def main():
    data = open(sys.argv[1], 'rb').read()
    if data[:2] != b'MZ':
        sys.exit('windows-version: not a Windows executable')
    pe = struct.unpack_from('<I', data, 0x3C)[0]
    if data[pe:pe + 4] != b'PE\0\0':
        sys.exit('windows-version: no PE header')
    sections, opt_size = struct.unpack_from('<H', data, pe + 6)[0], struct.unpack_from('<H', data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from('<H', data, opt)[0]
    subsystem = struct.unpack_from('<H', data, opt + 68)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    rsrc_rva = struct.unpack_from('<I', data, dirs + 2 * 8)[0]
    table = opt + opt_size
    spans = []
    for i in range(sections):
        at = table + i * 40
        vsize, va, rawsize, raw = struct.unpack_from('<IIII', data, at + 8)
        spans.append((va, max(vsize, rawsize), raw))

    def offset(rva):
        for va, size, raw in spans:
            if va <= rva < va + size:
                return rva - va + raw
        sys.exit(f'windows-version: address {rva:#x} is in no section')

    base = offset(rsrc_rva)

    def entries(at):
        named, ids = struct.unpack_from('<HH', data, at + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from('<II', data, at + 16 + i * 8)
            yield name, target

    types = {name: target for name, target in entries(base)}

    def first_leaf(target):
        while target & 0x80000000:
            target = next(entries(base + (target & 0x7FFFFFFF)))[1]
        rva, size = struct.unpack_from('<II', data, base + target)
        return data[offset(rva):offset(rva) + size]

    print(f'Subsystem={"windows" if subsystem == 2 else "console" if subsystem == 3 else subsystem}')
    icons = 0
    if RT_ICON in types and types[RT_ICON] & 0x80000000:
        icons = sum(1 for _ in entries(base + (types[RT_ICON] & 0x7FFFFFFF)))
    print(f'Icons={icons}')
    if RT_VERSION not in types:
        sys.exit('windows-version: no version resource')
    block = first_leaf(types[RT_VERSION])

    def walk(at, end):
        # VS_VERSIONINFO, StringFileInfo, StringTable and String share one layout: length, value length, type, key.
        while at + 6 < end:
            length, value_len, kind = struct.unpack_from('<HHH', data_, at)
            if length == 0:
                break
            key_end = at + 6
            while data_[key_end:key_end + 2] != b'\0\0':
                key_end += 2
            key = data_[at + 6:key_end].decode('utf-16-le')
            value_at = (key_end + 2 + 3) & ~3
            if kind == 1 and value_len and key not in ('StringFileInfo', 'VarFileInfo') and not (len(key) == 8 and all(c in '0123456789abcdefABCDEF' for c in key)):
                value = data_[value_at:value_at + value_len * 2].decode('utf-16-le').rstrip('\0')
                print(f'{key}={value}')
            children = value_at + (value_len * (2 if kind == 1 else 1))
            children = (children + 3) & ~3
            if key in ('VS_VERSION_INFO', 'StringFileInfo') or (len(key) == 8 and kind == 1 and not value_len):
                walk(children, at + length)
            at = (at + length + 3) & ~3

    data_ = block
    walk(0, len(block))


main()
