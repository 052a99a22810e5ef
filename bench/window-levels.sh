#!/bin/bash
# The window bench of every shipped level in one run, as the table in docs/performance.md: the designed shot at
# 1280x720 under Xvfb (software OpenGL), each level in a fresh process and a fresh data folder, with the load
# average beside each row (window figures mean little without it).
# usage: bench/window-levels.sh [flingfolk options...]   e.g. --quality low, --frames 300
#   LEVELS="1 3 24" limits the levels (default: 1 to 24); BIN picks the program (default: the Release build, built first).
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${BIN:-}" ]; then
  dotnet build Flingfolk.sln -c Release -v q -nologo >/dev/null
  BIN=src/Flingfolk/bin/Release/net10.0/flingfolk
fi
levels=${LEVELS:-$(seq 1 24)}
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
echo "machine: $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), options: ${*:-(defaults)}"
echo "| level | median ms | p95 ms | max ms | draws | shadow draws | ended at | steps taken | load (1 min) |"
echo "|---|---|---|---|---|---|---|---|---|"
for level in $levels; do
  # On a busy machine a virtual display can refuse a window (or xvfb-run trip over its own cleanup): a run that
  # printed no figures is tried again, a little later, up to five times.
  for attempt in 1 2 3 4 5; do
    load=$(cut -d' ' -f1 /proc/loadavg)
    data="$scratch/$level-$attempt"
    xvfb-run -a -s "-screen 0 1280x720x24" "$BIN" --bench-window --level "$level" --size 1280x720 --data-dir "$data" --mute "$@" \
      >"$scratch/out" 2>"$scratch/err" || true
    if grep -q '^frame_ms' "$scratch/out"; then break; fi
    sleep 3
  done
  if ! grep -q '^frame_ms' "$scratch/out"; then
    echo "| $level | failed: $(tail -n 1 "$scratch/err" | tr '|' '/') | | | | | | | $load |"
    continue
  fi
  read -r _ _ median _ p95 _ max _ draws < <(grep '^frame_ms' "$scratch/out")
  shadows=$(grep '^shadow_draws' "$scratch/out" | cut -d' ' -f2)
  ended=$(grep '^quality ' "$scratch/out" | sed 's/quality \([a-z]*\) render_scale \(.*\)/\1 at \2/')
  steps=$(grep '^quality_steps' "$scratch/out" | cut -d' ' -f2)
  echo "| $level | $median | $p95 | $max | $draws | $shadows | $ended | ${steps:-0} | $load |"
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
