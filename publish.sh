#!/bin/sh
# Builds the game to play: compiled ahead of time for this platform (ReadyToRun), using the installed .NET runtime.
# Usage: ./publish.sh [output folder] (default: publish/). Set RID for another platform, e.g. RID=win-x64.
#        ./publish.sh --release [output folder]: the archives for players with no .NET (see release.sh).
set -eu
cd "$(dirname "$0")"
if [ "${1:-}" = "--release" ]; then shift; exec sh ./release.sh "$@"; fi
out="${1:-publish}"
rid="${RID:-linux-x64}"
dotnet publish src/Flingfolk -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out"
echo "published: $out/flingfolk"
