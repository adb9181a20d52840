#!/usr/bin/env bash
# Frame work of every shipped level in the window, under a virtual screen (Xvfb, Mesa's software rasteriser),
# at 540 x 960: one row per level, build and quality with the work time per frame (p50 / p95 / p99, update and
# draw excluded from nothing but the limiter's wait), the processor time per frame across all threads, the frame
# period and how often the resolution guard stepped.
#
#   bench/frames.sh [--seconds S] [--levels "1 2 3"] [--qualities "low medium high"] [--base PATH] [--floor] [--guard]
#                   [--content DIR]
#
# First it starts the game once as on a first start and shows which quality the warm-up picks on this machine.
# --base PATH  also runs the Haunt.Desktop.dll at PATH (e.g. a build of main in another worktree) on each level,
#              right beside this build's runs, so the two are measured under the same load.
# --content DIR  plays the levels of the content folder DIR (HAUNT_CONTENT) with every build, e.g. the base build's
#              own, so both builds draw the same levels.
# The processor time per frame (all threads, all builds alike) comes from two runs of different lengths: the
# difference of the processor time they took over the difference of their frames, so start-up cancels out.
# --guard      leaves the resolution guard on (as the game ships); by default it is held off, so each quality is
#              measured at its own resolution.
# --floor      also runs the raw Raylib floor (bench/Haunt.RenderFloor) on a frame captured from each level at
#              each quality: the same triangles, shader and state changes with nothing of the game around them.
# The machine is shared: run the comparison in one go, and read the rows beside each other, not across runs.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=6
levels=""
qualities="low medium high"
base=""
floor=0
guard=0
content=""
while [ $# -gt 0 ]; do
    case "$1" in
        --seconds) seconds=$2; shift 2 ;;
        --levels) levels=$2; shift 2 ;;
        --qualities) qualities=$2; shift 2 ;;
        --base) base=$2; shift 2 ;;
        --floor) floor=1; shift ;;
        --guard) guard=1; shift ;;
        --content) content=$(cd "$2" && pwd); shift 2 ;;
        *) echo "unknown option $1 (see the top of $0)" >&2; exit 2 ;;
    esac
done
if [ -z "$levels" ]; then
    levels=$(ls content/Levels/Level_*.json | sed -E 's/.*Level_0*([0-9]+)\.json/\1/' | sort -n | tr '\n' ' ')
fi

dotnet build -c Release src/Haunt.Desktop -v q -nologo >/dev/null
game=src/Haunt.Desktop/bin/Release/net10.0/Haunt.Desktop.dll
if [ "$floor" = 1 ]; then
    dotnet build -c Release bench/Haunt.RenderFloor -v q -nologo >/dev/null
    floorexe=bench/Haunt.RenderFloor/bin/Release/net10.0/Haunt.RenderFloor.dll
fi

work=$(mktemp -d)
# One virtual screen for every run; it is ours, so we stop it by its id at the end.
display=""
for n in $(seq 90 140); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
[ -n "$display" ] || { echo "no free X display number" >&2; exit 1; }
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
export DISPLAY=$display
[ "$guard" = 1 ] || export HAUNT_RESOLUTION_GUARD=off
[ -z "$content" ] || export HAUNT_CONTENT=$content

field() { # JSON KEY -> value (numbers and plain strings)
    sed -nE "s/.*\"$2\":\"?([^,\"}]*)\"?.*/\1/p" <<<"$1"
}

row() { # LEVEL BUILD QUALITY JSON [CPU]
    local j=$4 cpu=${5:-}
    [ -n "$cpu" ] || cpu=$(field "$j" cpu_ms_per_frame)
    printf '%5s  %-6s %-7s %8s %8s %8s %9s %8s %7s %6s %6s %5s\n' "$1" "$2" "$3" \
        "$(field "$j" work_p50_ms)" "$(field "$j" work_p95_ms)" "$(field "$j" work_p99_ms)" \
        "$cpu" "$(field "$j" p95_ms)" "$(field "$j" fps)" \
        "$(field "$j" update_share)" "$(field "$j" render_scale)" \
        "$(field "$j" res_steps_down)/$(field "$j" res_steps_up)"
}

timed_run() { # SECONDS DLL LEVEL [options...] -> "processor-ms" on the first line, the JSON on the second
    local secs=$1 dll=$2 level=$3 t
    shift 3
    t=$( { TIMEFORMAT='%U %S'; time dotnet "$dll" --data-dir "$work/data-$RANDOM" --level "$level" --bench --seconds "$secs" "$@" \
        >"$work/run.json" 2>>"$work/errors.log"; } 2>&1 | tail -1 )
    awk '{ printf "%.1f\n", ($1 + $2) * 1000 }' <<<"$t"
    grep '^{' "$work/run.json" | tail -1 || echo "{}"
}

game_row() { # LEVEL BUILD QUALITY DLL [options...] -> a row, processor time per frame by difference
    local level=$1 name=$2 quality=$3 dll=$4 short long
    shift 4
    short=$(timed_run 1.5 "$dll" "$level" "$@")
    long=$(timed_run "$seconds" "$dll" "$level" "$@")
    local json cpu
    json=$(sed -n 2p <<<"$long")
    cpu=$(awk -v sc="$(sed -n 1p <<<"$short")" -v sf="$(field "$(sed -n 2p <<<"$short")" frames)" \
        -v lc="$(sed -n 1p <<<"$long")" -v lf="$(field "$json" frames)" \
        'BEGIN { if (lf > sf) printf "%.3f", (lc - sc) / (lf - sf); }')
    row "$level" "$name" "$quality" "$json" "$cpu"
}

first=$(dotnet "$game" --data-dir "$work/data-first" --level 1 --bench --seconds 2 2>>"$work/errors.log" | grep '^{' | tail -1 || true)
echo "first start: the warm-up picks $(field "$first" quality) here ($(grep -h 'picture quality' "$work/data-first/haunt.log" 2>/dev/null | sed 's/.*picture quality: [a-z]* //' | tail -1))"
echo

printf '%5s  %-6s %-7s %8s %8s %8s %9s %8s %7s %6s %6s %5s\n' \
    level build quality work_p50 work_p95 work_p99 cpu/frame period95 fps upd% scale dn/up
for level in $levels; do
    if [ -n "$base" ]; then
        game_row "$level" main "(main)" "$base"
    fi
    for q in $qualities; do
        game_row "$level" this "$q" "$game" --quality "$q"
        if [ "$floor" = 1 ]; then
            capture="$work/frame-$level-$q.bin"
            dotnet "$game" --data-dir "$work/data-cap-$level-$q" --level "$level" --quality "$q" \
                --capture-frame "$capture" --after 2 >/dev/null 2>>"$work/errors.log" || true
            if [ -s "$capture" ]; then
                row "$level" floor "$q" "$(dotnet "$floorexe" "$capture" --seconds "$seconds" 2>>"$work/errors.log" | grep '^{' | tail -1 || true)"
            fi
        fi
    done
done
if [ -s "$work/errors.log" ]; then
    echo
    echo "problems reported while measuring:"
    sort -u "$work/errors.log" | head -20
fi
