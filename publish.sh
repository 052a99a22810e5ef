#!/bin/sh
# Builds the game to play: compiled ahead of time for this platform (ReadyToRun), using the installed .NET runtime.
# Usage: ./publish.sh [output folder] (default: publish/). Set RID for another platform, e.g. RID=win-x64.
set -eu
cd "$(dirname "$0")"
out="${1:-publish}"
rid="${RID:-linux-x64}"
dotnet publish src/Flingfolk -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out"
echo "published: $out/flingfolk"
