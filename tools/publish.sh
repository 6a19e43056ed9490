#!/usr/bin/env bash
# Makes the players' release: a self-contained folder per platform that starts without the .NET SDK,
# with the game's content inside it. Its assemblies are compiled ahead of time (ReadyToRun): the start,
# splash included, does not wait for the JIT.
#
#   tools/publish.sh                 # dist/linux-x64 and dist/win-x64
#   tools/publish.sh linux-x64       # one platform
#   OUT=/tmp/rel tools/publish.sh    # another output folder
#
# Start it with dist/linux-x64/KTGF.Desktop (Linux) or dist\win-x64\KTGF.Desktop.exe (Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

out="${OUT:-dist}"
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)

for rid in "${rids[@]}"; do
  dest="$out/$rid"
  rm -rf "$dest"
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$dest" --nologo -v quiet
  # The program finds its content in the "assets" folder beside it.
  mkdir -p "$dest/assets"
  cp -r assets/Assets "$dest/assets/"
  cp README.md "$dest/"
  echo "$rid: $dest"
done
