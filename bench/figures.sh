#!/bin/bash
# Every figure of docs/performance.md in one run: the headless bench at 5, 30, 100 and 200 characters
# single-threaded (each twice, to see the machine's noise), 30, 100 and 200 on 4 physics threads, 200 on 8, a fresh
# process's first flight with the level's own crowd, and the same again from a ReadyToRun publish.
# usage: bench/figures.sh [OUT]   (builds Release first; OUT defaults to standard output)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/dev/stdout}
dotnet build Flingfolk.sln -c Release -v q -nologo >/dev/null
bin=src/Flingfolk/bin/Release/net10.0/flingfolk
r2r=$(mktemp -d)
trap 'rm -rf "$r2r"' EXIT
dotnet publish src/Flingfolk -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$r2r" -v q -nologo >/dev/null
{
  echo "machine: $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), load $(cut -d' ' -f1-3 /proc/loadavg)"
  run() { echo "\$ flingfolk $*"; "$bin" "$@" 2>/dev/null; }
  run --headless --bench --level 1
  for n in 5 30 100 200; do for k in 1 2; do run --headless --bench --level 1 --crowd "$n"; done; done
  for n in 30 100 200; do run --headless --bench --level 1 --crowd "$n" --threads 4; done
  for k in 1 2; do run --headless --bench --level 1 --crowd 200 --threads 8; done
  ready() { echo "\$ flingfolk (ReadyToRun) $*"; "$r2r/flingfolk" "$@" 2>/dev/null; }
  ready --headless --bench --level 1
  for n in 5 30 100 200; do ready --headless --bench --level 1 --crowd "$n"; done
  for n in 30 100 200; do ready --headless --bench --level 1 --crowd "$n" --threads 4; done
  ready --headless --bench --level 1 --crowd 200 --threads 8
  echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
} > "$out"
