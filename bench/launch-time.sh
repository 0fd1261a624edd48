#!/usr/bin/env bash
# Launch to an interactive menu, as the README's `dotnet run` builds the game, against the floor of
# the same runtime starting the same App and leaving at once (--version), in turns in one run.
#
#   bench/launch-time.sh [--cores 0,1] [--runs 15] [--app DIR]
#
# Every launch gets new data, state and config folders (a first start). The sound cache is a folder
# of this run: the first launch finds it empty ("cold", synthesizing every sound), the others find
# what it left ("cached"). Prints the medians in seconds and the ratio to the floor.
set -euo pipefail

cores=0,1
runs=15
app=""
while [ $# -gt 0 ]; do
  case "$1" in
    --cores) cores="$2"; shift 2 ;;
    --runs) runs="$2"; shift 2 ;;
    --app) app="$2"; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done

repo="$(cd "$(dirname "$0")/.." && pwd)"
if [ -z "$app" ]; then
  dotnet build -v q -nologo "$repo/src/QuietDeck.App" >/dev/null
  app="$repo/src/QuietDeck.App/bin/Debug/net10.0"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export QUIETDECK_CACHE_DIR="$work/cache"

once() { # once NAME ARGS... : one timed launch, its seconds appended to $work/NAME
  local name=$1; shift
  local home="$work/home-$RANDOM$RANDOM"
  mkdir -p "$home"
  QUIETDECK_DATA_DIR="$home/data" QUIETDECK_STATE_DIR="$home/state" QUIETDECK_CONFIG_DIR="$home/config" \
    /usr/bin/time -f "%e" -a -o "$work/$name" taskset -c "$cores" dotnet "$app/QuietDeck.App.dll" "$@" >/dev/null 2>&1
  rm -rf "$home"
}

once cold --headless --until-menu --frames 600
# The menu theme is built in the background and so is not in the cache after a launch that stops at
# the menu; a short headless run lets it finish.
QUIETDECK_DATA_DIR="$work/fill" QUIETDECK_STATE_DIR="$work/fill" QUIETDECK_CONFIG_DIR="$work/fill" \
  dotnet "$app/QuietDeck.App.dll" --headless --frames 3000 >/dev/null 2>&1
for _ in $(seq "$runs"); do
  once floor --version
  once cached --headless --until-menu --frames 600
done

median() { sort -n "$work/$1" | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
floor=$(median floor)
cached=$(median cached)
printf 'cores %s, %d runs each\n' "$cores" "$runs"
printf 'floor (--version)      %.2f s\n' "$floor"
printf 'cold (no sound cache)  %.2f s (one run)\n' "$(cat "$work/cold")"
printf 'cached                 %.2f s, %.1f x the floor, range %s..%s\n' "$cached" "$(echo "$cached / $floor" | bc -l)" \
  "$(sort -n "$work/cached" | head -1)" "$(sort -n "$work/cached" | tail -1)"
