#!/usr/bin/env bash
# Drives the game's window under a virtual display from launch through a level (lost, restarted,
# paused, won), back to the menu and into the next level, with every frame's time written by
# --frame-log, and checks that no frame took over 20 ms.
#
#   bench/frame-check.sh [--cores 0,1] [--config Debug|Release] [--keep DIR] [--display N] [--app DLL]
#
# Needs xvfb-run and xdotool. The game runs on fresh data, state and config folders (a first start),
# with its sound cache kept between runs of this script. Prints the worst frames and what was over the
# limit, per phase; exits 1 when a frame was over it.
set -euo pipefail

cores=""
config=Debug
keep=""
display=""
app=""
limit_ms=20
while [ $# -gt 0 ]; do
  case "$1" in
    --cores) cores="$2"; shift 2 ;;
    --config) config="$2"; shift 2 ;;
    --keep) keep="$2"; shift 2 ;;
    --display) display="$2"; shift 2 ;;
    --app) app="$2"; shift 2 ;;
    --inner) shift; break ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done

repo="$(cd "$(dirname "$0")/.." && pwd)"

if [ "${FRAME_CHECK_INNER:-}" != 1 ]; then
  if [ -z "$app" ]; then
    dotnet build -c "$config" -v q -nologo "$repo/src/QuietDeck.App" >/dev/null
    app="$repo/src/QuietDeck.App/bin/$config/net10.0/QuietDeck.App.dll"
  fi
  work="${keep:-$(mktemp -d)}"
  mkdir -p "$work"
  export FRAME_CHECK_INNER=1 FRAME_CHECK_WORK="$work" FRAME_CHECK_APP="$app" FRAME_CHECK_CORES="$cores"
  status=0
  if [ -n "$display" ]; then servernum=(-n "$display"); else servernum=(-a); fi
  xvfb-run "${servernum[@]}" -s '-screen 0 1280x1024x24' "$0" --inner || status=$?
  [ -n "$keep" ] || rm -rf "$work"
  exit $status
fi

# ---- inside the virtual display
work="$FRAME_CHECK_WORK"
log="$work/frames.txt"
marks="$work/marks.txt"
: > "$marks"
rm -f "$log"
export QUIETDECK_DATA_DIR="$work/data" QUIETDECK_STATE_DIR="$work/state" QUIETDECK_CONFIG_DIR="$work/config"
export QUIETDECK_CACHE_DIR="${QUIETDECK_CACHE_DIR:-${XDG_CACHE_HOME:-$HOME/.cache}/quietdeck}"
launch=(dotnet "$FRAME_CHECK_APP" --dev --frame-log "$log")
# A build that splits its frames by step says so in its help (an older one, checked with --app, does not).
if dotnet "$FRAME_CHECK_APP" --help 2>/dev/null | grep -q -- --frame-steps; then launch+=(--frame-steps); fi
[ -z "$FRAME_CHECK_CORES" ] || launch=(taskset -c "$FRAME_CHECK_CORES" "${launch[@]}")
"${launch[@]}" >"$work/out.txt" 2>&1 &
game=$!

frames() { if [ -f "$log" ]; then tail -n 1 "$log" | cut -d' ' -f1; else echo 0; fi; }
mark() { echo "$(frames) $1" >> "$marks"; [ -z "${FRAME_CHECK_SHOTS:-}" ] || import -window root "$work/$1.png" 2>/dev/null || true; }
wait_s() { sleep "$1"; kill -0 $game 2>/dev/null || { echo "the game stopped early:" >&2; tail -5 "$work/out.txt" >&2; exit 1; }; }

win=""
for _ in $(seq 100); do
  win=$(xdotool search --name '^Quiet Deck' 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.1
done
[ -n "$win" ] || { echo "no window" >&2; kill $game; exit 1; }
# Held for a few frames: the game reads the devices once a frame.
click() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
key() { xdotool keydown --window "$win" "$1"; sleep 0.1; xdotool keyup --window "$win" "$1"; }

mark launch
wait_s 3;   mark story
# A first start opens on the story: Enter moves on once a scene has faded in.
for _ in 1 2 3; do key Return; wait_s 1; done
wait_s 1;   mark menu
click 270 682                     # Play
wait_s 6;   mark level
key f                             # development aid: trips the player, so the level is lost
wait_s 5;   mark level-end
click 270 768                     # Restart: the level again in the loaded ship
wait_s 4;   mark restart
key Escape                        # pause
wait_s 2;   mark pause
key Escape                        # and on again
wait_s 1
key v                             # development aid: every target down, so the level is won
wait_s 5;   mark level-won
click 270 759                     # No, thanks: back to the menu, the level scene unloaded
wait_s 4;   mark menu-again
click 270 682                     # Play: the next level, its scene built again
wait_s 6;   mark level-2
xdotool windowclose "$win" 2>/dev/null || kill $game
for _ in $(seq 50); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
kill $game 2>/dev/null || true
wait $game 2>/dev/null || true

awk -v limit="$limit_ms" -v marks="$marks" '
  BEGIN { while ((getline line < marks) > 0) { split(line, m, " "); at[++n] = m[1]; name[n] = m[2] } }
  /^#/ { next }
  {
    f = $1; ms = $2; phase = "quit"
    for (i = 1; i <= n; i++) if (f <= at[i]) { phase = (i == 1 ? "launch" : name[i - 1] "→" name[i]); break }
    if (!(phase in worst) || ms > worst[phase]) worst[phase] = ms
    if (!(phase in order)) order[phase] = ++phases
    count[phase]++
    total++
    if (ms > limit) { over++; list = list sprintf("  frame %d (%s): %.1f ms\n", f, phase, ms) }
    if (ms > all) all = ms
  }
  END {
    for (p in order) names[order[p]] = p
    for (i = 1; i <= phases; i++) printf "%-24s %6d frames, worst %6.1f ms\n", names[i], count[names[i]], worst[names[i]]
    printf "all: %d frames, worst %.1f ms, %d over %d ms\n", total, all, over + 0, limit
    printf "%s", list
    exit (over > 0 ? 1 : 0)
  }' "$log"
