#!/bin/bash
# Drives the level editor in a window on its own virtual display with real pointer and key events, as a designer
# would: a new level, its hole placed, a grid of bystanders, a perfect throw, the sweep, a save; then checks the
# saved level. With --pictures DIR it also keeps a picture of each tool along the way (docs/screenshots/editor-*.png).
#
#   dotnet build Flingfolk.sln -c Release && bash tests/editor-run.sh [--pictures docs/screenshots]
#
# Needs Xvfb, xdotool and ImageMagick's import. Exits 0 when the check passes on the saved level.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
bin=${BIN:-$repo/src/Flingfolk/bin/Release/net10.0/flingfolk}
pictures=""
[ "${1:-}" = "--pictures" ] && pictures=$(realpath "$2")
for tool in Xvfb xdotool import; do command -v $tool >/dev/null || { echo "editor-run: $tool is needed" >&2; exit 2; }; done

work=$(mktemp -d)
cp -r "$repo/content" "$work/content"
display=":$(( 300 + RANDOM % 600 ))"
Xvfb $display -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
editor=""
cleanup() { [ -n "$editor" ] && kill $editor 2>/dev/null; kill $xvfb 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
export DISPLAY=$display
for _ in $(seq 1 50); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.2; done

mark=0
said() { # waits for a line of the editor's output holding $1, said since the last click, drag or key
  for _ in $(seq 1 300); do tail -n +$(( mark + 1 )) "$work/out.txt" | grep -qF -- "$1" && return 0; sleep 0.2; done
  echo "editor-run: never saw '$1'; the editor said:" >&2; cat "$work/out.txt" >&2; exit 1; }
marks() { mark=$(wc -l < "$work/out.txt"); }
click() { marks; xdotool mousemove $1 $2 sleep 0.12 mousedown ${3:-1} sleep 0.12 mouseup ${3:-1}; sleep 0.3; }
drag() { marks; xdotool mousemove $1 $2 sleep 0.12 mousedown 1; for s in 1 2 3 4 5; do xdotool mousemove $(( $1 + ($3 - $1) * s / 5 )) $(( $2 + ($4 - $2) * s / 5 )) sleep 0.08; done; xdotool mouseup 1; sleep 0.4; }
key() { marks; xdotool mousemove 640 140 keydown $1 sleep 0.12 keyup $1; sleep 0.3; }
picture() { [ -n "$pictures" ] && { sleep 0.4; import -window root "$pictures/editor-$1.png"; }; return 0; }

# A window can fail to open on a busy machine: the start is tried again, in a fresh copy of the content.
for try in 1 2 3 4; do
  rm -rf "$work/content" && cp -r "$repo/content" "$work/content"
  FLINGFOLK_CONTENT="$work/content" "$bin" edit --new Meadow09 --world 0 --throws 3 --data-dir "$work/data" > "$work/out.txt" 2> "$work/err.txt" &
  editor=$!
  for _ in $(seq 1 100); do grep -q '^editing' "$work/out.txt" && break; kill -0 $editor 2>/dev/null || break; sleep 0.2; done
  grep -q '^editing' "$work/out.txt" && break
  editor=""
done
[ -n "$editor" ] || { echo "editor-run: no window could be opened" >&2; cat "$work/err.txt" >&2; exit 1; }
level=$(sed -n 's/^new level \([0-9]*\):.*/\1/p' "$work/out.txt")
sleep 1
picture overview

click 45 200; said "editor: Stage1/Hole: position"                # the stage's hole, from the outline
picture move
key e; picture turn
key r; picture scale
key w

hole=$(cd "$work/content" && find Props Characters -name '*.json' -not -path '*/Materials/*' -not -path '*/Effects/*' | sed 's/\.json$//' | grep -vx 'Characters/Character\|Characters/CharacterAnimator' | LC_ALL=C sort | grep -nx 'Props/Hole' | cut -d: -f1)
for _ in $(seq 1 $(( (hole - 1) / 12 ))); do key Next; done
click 1150 $(( 52 + 28 + (hole - 1) % 12 * 22 + 10 )); said "Click in the view to place Props/Hole"
picture palette
click 610 392; said "editor: Stage1/Hole: position"               # a stage has one hole: it is put there

key g; said "Drag a rectangle on the ground for a grid"
drag 420 480 560 530; said "editor: Bystanders/Row: position"
picture crowd

click 45 134; said "editor: Course/Ground: position"             # the ground: a toggle, an enum, vectors, a name
marks; xdotool mousemove 1150 450 click 5; sleep 0.3               # the wheel pages the field panel on by two rows
click 1150 434; said "Type a value for BoxCollider.size.x"         # the third row now: the ground's size along x
xdotool type --delay 150 "12"; sleep 0.3; picture fields
key Escape; said "editor: Course/Ground: position"

click 45 90; said "editor: the level: position"                  # the level's root: its LevelConfiguration
click 1254 367                                                   # DN: the last page of its fields
click 1150 500; said "Type a value for LevelConfiguration.goalMagnitude"
xdotool type --delay 150 "0.6"; sleep 0.3                        # goalMagnitude, as it was
key Return; said "editor: the level: position"

click 45 200; key Delete; said "Not applied"                     # the stage's hole cannot go: the level needs it
picture refused
key Escape

key p; sleep 2; picture throw; said "throw: "
grep -q "throw: .* won" "$work/out.txt" || { echo "editor-run: the perfect throw did not win:" >&2; grep "throw:" "$work/out.txt" >&2; exit 1; }
said "editor: Thrown at tap perfect"

click 887 25; said "Swept:"
picture sweep

key s; said "editor: Saved Levels/Meadow09.json."
xdotool keydown ctrl keydown q sleep 0.12 keyup q keyup ctrl
wait $editor || true
editor=""
cat "$work/out.txt"
FLINGFOLK_CONTENT="$work/content" "$bin" check --level "$level" --jobs 4
