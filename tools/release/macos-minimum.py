#!/usr/bin/env python3
"""Prints the macOS version a folder's Mach-O files need at least: the highest minimum any of them was built for
(LC_BUILD_VERSION, or the older LC_VERSION_MIN_MACOSX), read from each slice of universal files too.
Usage: macos-minimum.py FOLDER [--list]   (--list also prints each file's minimum, highest first)"""
import os
import struct
import sys

LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION, PLATFORM_MACOS = 0x24, 0x32, 1


def version(v):
    return (v >> 16, (v >> 8) & 0xFF, v & 0xFF)


def slice_minimum(data, at):
    magic = struct.unpack_from('<I', data, at)[0]
    if magic not in (0xFEEDFACF, 0xFEEDFACE):
        return None
    ncmds = struct.unpack_from('<I', data, at + 16)[0]
    cmd_at = at + (32 if magic == 0xFEEDFACF else 28)
    found = None
    for _ in range(ncmds):
        cmd, size = struct.unpack_from('<II', data, cmd_at)
        if cmd == LC_BUILD_VERSION and struct.unpack_from('<I', data, cmd_at + 8)[0] == PLATFORM_MACOS:
            found = version(struct.unpack_from('<I', data, cmd_at + 12)[0])
        elif cmd == LC_VERSION_MIN_MACOSX and found is None:
            found = version(struct.unpack_from('<I', data, cmd_at + 8)[0])
        cmd_at += size
    return found


def file_minimum(path):
    with open(path, 'rb') as f:
        head = f.read(8)
        if len(head) < 8:
            return None
        magic = struct.unpack('>I', head[:4])[0]
        if magic in (0xCAFEBABE, 0xCAFEBABF):  # universal: one Mach-O per architecture
            data = head + f.read()
            count = struct.unpack_from('>I', data, 4)[0]
            wide = magic == 0xCAFEBABF
            mins = []
            for i in range(count):
                entry = 8 + i * (32 if wide else 20)
                offset = struct.unpack_from('>Q' if wide else '>I', data, entry + 8)[0]
                m = slice_minimum(data, offset)
                if m:
                    mins.append(m)
            return max(mins) if mins else None
        if struct.unpack('<I', head[:4])[0] not in (0xFEEDFACF, 0xFEEDFACE):
            return None
        return slice_minimum(head + f.read(), 0)


def main():
    folder = sys.argv[1]
    found = []
    for root, _, files in os.walk(folder):
        for name in files:
            path = os.path.join(root, name)
            if os.path.islink(path):
                continue
            m = file_minimum(path)
            if m:
                found.append((m, os.path.relpath(path, folder)))
    if not found:
        sys.exit(f'macos-minimum: no Mach-O file in {folder}')
    found.sort(reverse=True)
    if '--list' in sys.argv:
        for m, path in found:
            print(f'{m[0]}.{m[1]}.{m[2]}  {path}', file=sys.stderr)
    top = found[0][0]
    print(f'{top[0]}.{top[1]}' + (f'.{top[2]}' if top[2] else ''))


main()
