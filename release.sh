#!/usr/bin/env bash
# Builds the release archives: the game self-contained (no .NET needed on the player's machine), for linux-x64,
# win-x64 and osx-arm64, or for the runtime identifiers given. Each holds the program, its content, the font and
# its licence, the icons and a short README; the Linux one adds the desktop entry.
#
#   ./release.sh [RID...]      ->  artifacts/release/ringway-VERSION-RID.tar.gz  (.zip for Windows)
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Ringway.Desktop/Ringway.Desktop.csproj -getProperty:Version)
out="$PWD/artifacts/release"
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

for rid in "${rids[@]}"; do
  name="ringway-$version-$rid"
  stage="$work/$name"
  echo "Building $name"
  dotnet publish src/Ringway.Desktop/Ringway.Desktop.csproj -c Release -r "$rid" --self-contained -p:ReleaseArchive=true \
    -o "$stage" -v quiet -nologo -warnaserror
  cp packaging/README.txt "$stage/README.txt"
  case "$rid" in
    linux-*) cp src/Ringway.Desktop/Assets/ringway.desktop "$stage/ringway.desktop" ;;
  esac
  case "$rid" in
    win-*)
      rm -f "$out/$name.zip"
      (cd "$work" && zip -qr9 "$out/$name.zip" "$name")
      archive="$out/$name.zip" ;;
    *)
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      archive="$out/$name.tar.gz" ;;
  esac
  echo "  $archive ($(du -h "$archive" | cut -f1); $(du -sh "$stage" | cut -f1) unpacked)"
done
