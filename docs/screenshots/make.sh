#!/usr/bin/env bash
# Takes the screenshots the README shows, fresh, from the built game in a private virtual display: every screen and
# an aiming and a flight shot of every level, at each size asked for, written to docs/screenshots/.
#
#   docs/screenshots/make.sh [--bin PATH] [--out DIR] [--size WxH]... [--only screens|levels] [--level N]...
#
# --level N shoots only those levels' aiming and flight pictures (every level by default).
# Needs Xvfb and xdotool (apt-get install xvfb xdotool) and a Release build (dotnet build Flingfolk.sln -c Release).
# Shots of play use --screenshot, which runs at a fixed frame time with a fixed seed, so the same frame shows the
# same moment on any machine; the frame of each moment (the throw, the rest, the game over) is found by asking the
# game's --trace, and every shot is checked to show the state it is named after. With ImageMagick, a greyscale copy of
# each goes to grey/ beside them. Screens behind clicks (level
# select, pause) are reached by real pointer and key events and saved with F12.
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
bin=$root/src/Flingfolk/bin/Release/net10.0/flingfolk
out=$root/docs/screenshots
sizes=()
only=all
picked=()

usage() { sed -n '2,8p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; }
fail() { echo "make.sh: $*" >&2; exit 1; }

while (($#)); do
  case $1 in
    --bin) (($# >= 2)) || fail "--bin needs a path"; bin=$2; shift 2 ;;
    --out) (($# >= 2)) || fail "--out needs a folder"; out=$2; shift 2 ;;
    --size)
      (($# >= 2)) || fail "--size needs WIDTHxHEIGHT"
      [[ $2 =~ ^[1-9][0-9]{2,3}x[1-9][0-9]{2,3}$ ]] || fail "--size takes WIDTHxHEIGHT such as 1280x720, not '$2'"
      sizes+=("$2"); shift 2 ;;
    --only)
      (($# >= 2)) && [[ $2 == screens || $2 == levels ]] || fail "--only takes 'screens' or 'levels'"
      only=$2; shift 2 ;;
    --level)
      (($# >= 2)) && [[ $2 =~ ^[1-9][0-9]{0,2}$ ]] || fail "--level takes a level number such as 9"
      picked+=("$2"); shift 2 ;;
    -h|--help) usage; exit 0 ;;
    *) usage >&2; fail "unknown argument '$1'" ;;
  esac
done
((${#sizes[@]})) || sizes=(1280x720 1024x768)
[[ -x $bin ]] || fail "no game at $bin: build it first (dotnet build Flingfolk.sln -c Release) or give --bin"
command -v Xvfb >/dev/null || fail "Xvfb is not installed (apt-get install xvfb)"
command -v xdotool >/dev/null || fail "xdotool is not installed (apt-get install xdotool)"
mkdir -p -- "$out"
out=$(cd -- "$out" && pwd)

work=$(mktemp -d "${TMPDIR:-/tmp}/flingfolk-shots.XXXXXX")
# The pictures of this run are the ones newer than this mark (the work folder's own time moves with every run in it).
touch "$work/started"
xvfb_pid=
game_pid=
cleanup() {
  [[ -n $game_pid ]] && kill "$game_pid" 2>/dev/null && wait "$game_pid" 2>/dev/null
  [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null && wait "$xvfb_pid" 2>/dev/null
  rm -rf -- "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# A display of our own: Xvfb picks a free number and writes it once it accepts connections.
Xvfb -displayfd 3 -screen 0 1920x1200x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
for _ in $(seq 100); do [[ -s $work/display ]] && break; sleep 0.1; done
[[ -s $work/display ]] || fail "Xvfb did not start: $(cat "$work/xvfb.log")"
export DISPLAY=:$(tr -d '[:space:]' <"$work/display")

say() { printf '%s\n' "$*"; }

# run SIZE FRAMES FILE ARGS...: one screenshot run on a fresh data folder; prints the trace. A window the display
# refused (it happens on a loaded virtual display) is tried again; any other failure stops the whole script, even
# from inside a pipeline, through the mark left in the work folder.
run() {
  local size=$1 frames=$2 file=$3; shift 3
  local data try
  for try in 1 2 3 4 5 6 7 8 9 10; do
    data=$(mktemp -d "$work/data.XXXXXX")
    # In a subshell, so a crash on a refused display is reported into the error file, not on the terminal.
    if ("$bin" --data-dir "$data" --size "$size" --mute --trace --screenshot "$file" --frames "$frames" "$@"; exit $?) \
        >"$data/out" 2>"$data/err"; then
      cat "$data/out"
      rm -rf -- "$data"
      return 0
    fi
    grep -q 'Failed to open display\|cannot open a window' "$data/err" || break
    ((try < 10)) || break
    rm -rf -- "$data"
    sleep 2
  done
  cat "$data/err" >&2
  echo "the game failed: --size $size --frames $frames $*" >"$work/failed"
  fail "the game failed: --size $size --frames $frames $*"
}

# Stops the script if a run inside a pipeline or a substitution failed.
check() { [[ ! -e $work/failed ]] || fail "$(cat "$work/failed")"; }

last_flow() { { grep '^flow: ' || true; } | tail -n 1 | cut -d' ' -f2; }

# reached STATE FRAMES ARGS...: whether the trace has shown STATE within FRAMES frames. Frames are fixed-time, so
# the answer is the same on every machine and at every size: a small window answers it fastest.
reached() {
  local state=$1 frames=$2; shift 2
  run 320x180 "$frames" "$work/probe.png" "$@" | grep -qx "flow: $state"
}

# onset STATE GUESS LIMIT ARGS...: the fewest frames after which the trace has shown STATE, searched outwards from
# GUESS (a close guess takes a few short runs), never beyond LIMIT.
onset() {
  local state=$1 guess=$2 limit=$3; shift 3
  local low high step=8
  if reached "$state" "$guess" "$@"; then
    high=$guess; low=$((guess - step))
    while ((low > 1)) && reached "$state" "$low" "$@"; do high=$low; step=$((step * 2)); low=$((low - step)); done
    ((low < 1)) && low=1
  else
    low=$((guess + 1)); high=$((guess + step))
    while ! reached "$state" "$high" "$@"; do
      ((high < limit)) || fail "no '$state' within $limit frames of: $*"
      low=$((high + 1)); step=$((step * 2)); high=$((high + step)); ((high > limit)) && high=$limit
    done
  fi
  while ((low < high)); do
    local mid=$(((low + high) / 2))
    if reached "$state" "$mid" "$@"; then high=$mid; else low=$((mid + 1)); fi
  done
  echo "$low"
}

# shot NAME SIZE FRAMES STATE ARGS...: docs/screenshots/NAME-SIZE.png, refused unless the game is in STATE then.
shot() {
  local name=$1 size=$2 frames=$3 state=$4; shift 4
  local file=$out/$name-$size.png trace
  trace=$(run "$size" "$frames" "$file" "$@")
  local now
  now=$(last_flow <<<"$trace")
  if [[ $state == menu ]]; then
    grep -q 'LevelsButton@' <<<"$trace" || fail "$name: the menu was not up"
  elif [[ $now != "$state" ]]; then
    fail "$name at $size: the game was in '${now:-no level}', not '$state', at frame $frames"
  fi
  say "  $(basename -- "$file")"
}

# --- Screens driven by clicks: level select (a page with a level open, a page all locked) and the pause panel ---

wait_line() { # wait_line TRACE REGEX: the last trace line matching REGEX, waiting up to 60 s
  local trace=$1 pattern=$2
  for _ in $(seq 600); do
    if grep -Eq -- "$pattern" "$trace"; then grep -E -- "$pattern" "$trace" | tail -n 1; return; fi
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended while waiting for '$pattern'"
    sleep 0.1
  done
  fail "waited 60 s for '$pattern'; the game said: $(tr '\n' '|' <"$trace")"
}

centre_of() { # centre_of BUTTONS-LINE NAME -> "X Y"
  local entry
  entry=$(tr ' ' '\n' <<<"$1" | grep "^$2@") || fail "no $2 in: $1"
  entry=${entry#*@}
  echo "${entry%,*} ${entry#*,}"
}

# Only one game window is open while these run.
window_of_game() { xdotool search --sync --onlyvisible --name '^Flingfolk' | head -n 1; }

click() { # click WINDOW X Y: held a few frames, as a finger would
  xdotool mousemove --window "$1" "$2" "$3" mousedown 1 sleep 0.12 mouseup 1
}

key() { xdotool mousemove --window "$1" 20 20 keydown "$2" sleep 0.12 keyup "$2"; }

capture() { # capture WINDOW DATA NAME SIZE: F12, then move the picture the game saved to docs/screenshots
  local window=$1 data=$2 name=$3 size=$4 before picture
  before=$(find "$data/screenshots" -name '*.png' 2>/dev/null | wc -l)
  key "$window" F12
  for _ in $(seq 100); do
    picture=$(find "$data/screenshots" -name '*.png' -newer "$data/mark" 2>/dev/null | sort | tail -n 1)
    if [[ -n $picture ]] && (($(find "$data/screenshots" -name '*.png' | wc -l) > before)); then
      sleep 0.3 # let the writer finish
      mv -- "$picture" "$out/$name-$size.png"
      touch "$data/mark"
      say "  $name-$size.png"
      return
    fi
    sleep 0.1
  done
  fail "F12 saved no picture for $name at $size"
}

start_window() { # start_window DATA TRACE SIZE ARGS...
  local data=$1 trace=$2 size=$3; shift 3
  touch "$data/mark"
  mkdir -p "$data/screenshots"
  local try
  # A window the loaded display refused is opened again, as run does.
  for try in 1 2 3 4 5; do
    "$bin" --data-dir "$data" --size "$size" --mute --trace "$@" >"$trace" 2>"$data/err" &
    game_pid=$!
    # Up once it shows a screen (the trace's first lines come before the window opens).
    for _ in $(seq 300); do
      grep -Eq '^(buttons|flow): ' "$trace" && return
      kill -0 "$game_pid" 2>/dev/null || break
      sleep 0.1
    done
    # Still running after thirty seconds: slow, not refused.
    kill -0 "$game_pid" 2>/dev/null && return
    wait "$game_pid" 2>/dev/null || true
    game_pid=
    grep -q 'Failed to open display\|cannot open a window' "$data/err" || break
    sleep 1
  done
  fail "the game did not open its window: $(tail -n 3 "$data/err")"
}

stop_window() {
  kill "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
  game_pid=
}

clicked_screens() {
  local size=$1 data trace window line
  # A returning player: level 1 won, level 2 open, the rest locked.
  data=$(mktemp -d "$work/data.XXXXXX")
  "$bin" --headless --data-dir "$data" --level 1 --tap perfect >/dev/null 2>&1 || fail "the headless win of level 1 failed"
  trace=$data/trace
  start_window "$data" "$trace" "$size"
  line=$(wait_line "$trace" '^buttons: .*LevelsButton@')
  window=$(window_of_game)
  # shellcheck disable=SC2046
  click "$window" $(centre_of "$line" LevelsButton)
  line=$(wait_line "$trace" '^buttons: .*NextButton@')
  sleep 0.8
  capture "$window" "$data" levels "$size"
  # shellcheck disable=SC2046
  click "$window" $(centre_of "$line" NextButton)
  wait_line "$trace" '^buttons: .*PreviousButton@' >/dev/null
  sleep 0.8
  capture "$window" "$data" levels-locked "$size"
  stop_window

  # The settings panel from the menu's SETTINGS, at the interface scales a player may pick (100 % at every size).
  local scale name
  for scale in 100 75 150; do
    name=settings
    if ((scale != 100)); then
      [[ $size == 1280x720 ]] || continue
      name=settings-$scale
    fi
    printf '{\n  "interfaceScale": %d\n}\n' "$scale" >"$data/Settings.json"
    start_window "$data" "$trace" "$size"
    line=$(wait_line "$trace" '^buttons: .*SettingsButton@')
    window=$(window_of_game)
    # shellcheck disable=SC2046
    click "$window" $(centre_of "$line" SettingsButton)
    wait_line "$trace" '^buttons: .*BackButton@' >/dev/null
    sleep 0.8
    capture "$window" "$data" "$name" "$size"
    stop_window
  done
  rm -f -- "$data/Settings.json"

  # Escape in a level opens the pause panel.
  start_window "$data" "$trace" "$size" --level 2
  wait_line "$trace" '^flow: Start' >/dev/null
  window=$(window_of_game)
  sleep 1
  key "$window" Escape
  sleep 0.8
  capture "$window" "$data" pause "$size"
  stop_window
  rm -rf -- "$data"
}

levels=$("$bin" --headless --data-dir "$work/count" 2>/dev/null | sed -n 's/^catalogue: \([0-9]*\) levels.*/\1/p' || true)
[[ $levels =~ ^[0-9]+$ ]] && ((levels > 0)) || levels=9

# The levels shot one by one, and those the screens need (the screens play levels 1 to 3).
shown=()
if [[ $only != screens ]]; then
  if ((${#picked[@]})); then
    for n in "${picked[@]}"; do ((n <= levels)) || fail "--level $n: the catalogue has $levels levels"; shown+=("$n"); done
  else
    for ((n = 1; n <= levels; n++)); do shown+=("$n"); done
  fi
fi
probed=("${shown[@]}")
[[ $only != levels ]] && probed+=(1 2 3)
mapfile -t probed < <(printf '%s\n' "${probed[@]}" | sort -n -u)

say "Finding the moments to show (fixed frame time)..."
declare -A fly
guess=45
for n in "${probed[@]}"; do
  fly[$n]=$(onset Fly "$guess" 1200 --level "$n" --tap perfect); check
  guess=${fly[$n]}
  say "  level $n: thrown at frame ${fly[$n]}"
done
if [[ $only != levels ]]; then
  # Guesses from the flights' lengths; the search corrects them.
  rest=$(onset Recumbent $((fly[2] + 150)) $((fly[2] + 1200)) --level 2 --tap perfect)
  won=$(onset GameOver $((fly[1] + 90)) $((fly[1] + 1200)) --level 1 --tap perfect)
  # A miss on every throw the level allows (a tap for each, at most four): the loss comes after the last.
  misses=(--tap 0 --tap 0 --tap 0 --tap 0)
  lost=$(onset GameOver $((fly[1] + 240)) $((fly[1] + 2400)) --level 1 "${misses[@]}")
  check
  say "  level 2 at rest for its second throw at frame $rest; level 1 won at $won, lost at $lost"
fi

# Some 0.6 s into a flight the crowd is in the air; the aiming shot is one full swing
# of the meter (2 s) later without a tap: the fade-in is over, the hint is up and the meter is in the green again.
aim_at() { echo $((fly[$1] + 120)); }
flight_at() { echo $((fly[$1] + 36)); }

for size in "${sizes[@]}"; do
  say "$size:"
  if [[ $only != levels ]]; then
    shot menu "$size" 120 menu
    shot aiming-tutorial "$size" "$(aim_at 1)" Start --level 1
    shot aiming "$size" "$(aim_at 3)" Start --level 3
    shot flight "$size" "$(flight_at 3)" Fly --level 3 --tap perfect
    # The camera has glided to the second stage (2 s) and the game waits for the next tap.
    shot next-throw "$size" $((rest + 140)) Recumbent --level 2 --tap perfect
    # Stars come one by one; by then all are shown.
    shot win "$size" $((won + 180)) GameOver --level 1 --tap perfect
    shot loss "$size" $((lost + 90)) GameOver --level 1 "${misses[@]}"
    clicked_screens "$size"
  fi
  if [[ $only != screens ]]; then
    for n in "${shown[@]}"; do
      printf -v nn '%02d' "$n"
      shot "level-$nn-aim" "$size" "$(aim_at "$n")" Start --level "$n"
      shot "level-$nn-flight" "$size" "$(flight_at "$n")" Fly --level "$n" --tap perfect
    done
  fi
done
# ImageMagick's convert, passed over a program of that name that is something else.
magick=
for candidate in $(type -aP convert); do
  if "$candidate" -version 2>/dev/null | grep -q ImageMagick; then magick=$candidate; break; fi
done
# The generated grass makes full-colour pictures large (about 1 MB each); a 256-colour palette keeps the look at a
# third of the size in the repository. Each picture also gets a greyscale copy in grey/ (by luma, as a player who
# tells colours apart by brightness alone sees it). Left as they are when ImageMagick is not installed.
if [[ -n $magick ]]; then
  mkdir -p -- "$out/grey"
  for file in "$out"/*.png; do
    [[ $file -nt $work/started ]] || continue
    "$magick" "$file" -colors 256 "PNG8:$file.tmp" && mv -f -- "$file.tmp" "$file"
    "$magick" "$file" -grayscale Rec601Luma -colors 64 "PNG8:$out/grey/$(basename -- "$file")"
  done
else
  say "ImageMagick is not installed (apt-get install imagemagick): pictures left in full colour, no greyscale copies"
fi
say "Written to $out"
