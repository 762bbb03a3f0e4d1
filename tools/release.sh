#!/usr/bin/env bash
# Makes the self-contained releases: one zip per platform under dist/, each with the game, its
# assets, the .NET runtime and the licences, so a player needs no .NET SDK. With no arguments it
# builds linux-x64, win-x64 and osx-arm64; name platforms to build only those:
#
#   tools/release.sh                 # all three
#   tools/release.sh linux-x64       # just Linux (what CI builds)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out="$root/dist"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
command -v zip >/dev/null 2>&1 || { echo "release.sh: needs zip (apt-get install zip)" >&2; exit 1; }

packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
runtime_version=$(dotnet --list-runtimes | awk '$1 == "Microsoft.NETCore.App" { v = $2 } END { print v }')
mkdir -p "$out"

for rid in "${rids[@]}"; do
  name="hue-siege-$rid"
  stage="$out/$name"
  rm -rf "$stage" "$out/$name.zip"
  echo "release.sh: $rid"
  dotnet publish src/HueSiege.Desktop/HueSiege.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:DebugSymbols=false -p:RuntimeFrameworkVersion="$runtime_version" \
    -nologo -v quiet -o "$stage"

  # Native debug symbols (Skia's alone are 88 MB on Windows) are no use to a player.
  find "$stage" -name '*.pdb' -delete
  mkdir -p "$stage/licences"
  cp tools/release/NOTICES.md tools/release/raylib-LICENSE.txt tools/release/MIT.txt "$stage/licences/"
  cp "$packages/skiasharp/"*/LICENSE.txt "$stage/licences/SkiaSharp-LICENSE.txt" 2>/dev/null || true
  pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime_version"
  for f in LICENSE.TXT THIRD-PARTY-NOTICES.TXT; do
    [ -f "$pack/$f" ] && cp "$pack/$f" "$stage/licences/dotnet-$f"
  done
  cp tools/release/README.txt "$stage/"
  if [ "$rid" = linux-x64 ]; then
    cp tools/release/hue-siege.desktop tools/release/install-desktop-entry.sh "$stage/"
    cp assets/art/hue-siege.svg "$stage/hue-siege.svg"
    chmod +x "$stage/hue-siege" "$stage/install-desktop-entry.sh"
  fi

  (cd "$out" && zip -qr -X "$name.zip" "$name")
  echo "release.sh: $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
done
