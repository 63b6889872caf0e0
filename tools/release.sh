#!/usr/bin/env bash
# Builds the player downloads: one self-contained archive per system, the .NET runtime included and the
# content beside the executable. Usage: tools/release.sh [RID ...] (default: all four). Archives go to
# artifacts/release/: Flagflow-VERSION-linux-x64.tar.gz, -win-x64.zip, -osx-arm64.tar.gz, -osx-x64.tar.gz.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
version=$(dotnet msbuild src/Flagflow.Desktop -getProperty:Version)
out=artifacts/release
mkdir -p "$out"

for rid in "${rids[@]}"; do
  name="Flagflow-$version-$rid"
  stage="$out/stage/$rid"
  rm -rf "$stage" && mkdir -p "$stage"
  case "$rid" in
    osx-*) app="$stage/$name/Flagflow.app/Contents/MacOS" ;;
    *) app="$stage/$name" ;;
  esac
  echo "release: publishing $rid"
  # Trimming only touches the framework's own trimmable assemblies (partial mode): ours copy scene
  # objects by reflection over their fields and are kept whole. The game's portable symbols (.pdb, ~0.2 MB)
  # ship beside its assemblies, so a crash in the player's log names the file and line (as a path in the
  # repository, /_/src/..., the Release build's mapping, not in the machine that built it).
  dotnet publish src/Flagflow.Desktop -c Release -r "$rid" --self-contained -o "$app" --nologo -v quiet \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:JsonSerializerIsReflectionEnabledByDefault=true -p:DebugType=portable
  # The build's host is named after the project; a player looks for the game's name.
  case "$rid" in
    win-*) mv "$app/Flagflow.Desktop.exe" "$app/Flagflow.exe" ;;
    *) mv "$app/Flagflow.Desktop" "$app/Flagflow" && chmod +x "$app/Flagflow" ;;
  esac
  readme="$app/README.txt"
  [[ "$rid" == osx-* ]] && readme="$stage/$name/README.txt"
  sed "s/@VERSION@/$version/g" tools/release/README.txt > "$readme"

  rm -f "$out/$name".*
  case "$rid" in
    linux-*)
      cp tools/release/flagflow.desktop content/icon/flagflow.png "$app/"
      cp tools/release/install-desktop-entry.sh "$app/" && chmod +x "$app/install-desktop-entry.sh"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name" ;;
    win-*)
      (cd "$stage" && python3 -m zipfile -c "../../$name.zip" "$name") ;;
    osx-*)
      # Contents/MacOS holds code only (a bundle laid out otherwise cannot be signed): the content and the
      # icon go to Contents/Resources, where the game looks when there is no content beside it.
      contents="$stage/$name/Flagflow.app/Contents"
      mkdir -p "$contents/Resources"
      mv "$app/content" "$contents/Resources/content"
      cp content/icon/flagflow.icns "$contents/Resources/"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist > "$contents/Info.plist"
      # The plist must promise no older macOS than the binaries it carries were built for.
      declared=$(sed -n 's|.*<key>LSMinimumSystemVersion</key><string>\(.*\)</string>.*|\1|p' "$contents/Info.plist")
      needed=$(python3 tools/release/macos-minimum.py "$app")
      if [ "$declared" != "$needed" ]; then
        python3 tools/release/macos-minimum.py "$app" --list >/dev/null
        echo "release: Info.plist says macOS $declared at least, but the binaries above need macOS $needed: set LSMinimumSystemVersion (and the README) to $needed" >&2
        exit 1
      fi
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name" ;;
  esac
  rm -rf "$stage"
  echo "release: $out/$(ls "$out" | grep -F "$name.")  $(du -h "$out"/"$name".* | cut -f1)"
done
rm -rf "$out/stage"
