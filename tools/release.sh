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
  # objects by reflection over their fields and are kept whole.
  dotnet publish src/Flagflow.Desktop -c Release -r "$rid" --self-contained -o "$app" --nologo -v quiet \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true -p:DebugType=none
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
      mkdir -p "$stage/$name/Flagflow.app/Contents/Resources"
      cp content/icon/flagflow.icns "$stage/$name/Flagflow.app/Contents/Resources/"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist > "$stage/$name/Flagflow.app/Contents/Info.plist"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name" ;;
  esac
  rm -rf "$stage"
  echo "release: $out/$(ls "$out" | grep -F "$name.")  $(du -h "$out"/"$name".* | cut -f1)"
done
rm -rf "$out/stage"
