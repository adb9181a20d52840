#!/usr/bin/env bash
# Random play for minutes on every shipped level, headless: the game's own random player (--monkey) on each level
# and seed, on past the results, then one long tour from the loading scene through whatever screens its taps lead
# to. One row per run: what it found (nothing, or the first error or exception with its frame), how many acts it
# played, and the process's memory (working set and managed heap) when it started playing and when it stopped.
# Every run keeps its input log; a run that found something names it, and `--replay LOG` plays it again.
#
#   bench/random-play.sh [--seconds S] [--seeds "1 2 3"] [--levels "1 2 3"] [--tour S]
#
# Defaults: 180 s a level, seeds 1 and 2, every shipped level, a 600 s tour. Exit 1 if any run found a problem.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=180
seeds="1 2"
levels=""
tour=600
while [ $# -gt 0 ]; do
    case "$1" in
        --seconds) seconds=$2; shift 2 ;;
        --seeds) seeds=$2; shift 2 ;;
        --levels) levels=$2; shift 2 ;;
        --tour) tour=$2; shift 2 ;;
        *) echo "unknown option $1 (see the top of $0)" >&2; exit 2 ;;
    esac
done
if [ -z "$levels" ]; then
    levels=$(ls content/Levels/Level_*.json | sed -E 's/.*Level_0*([0-9]+)\.json/\1/' | sort -n | tr '\n' ' ')
fi

dotnet build -c Release src/Haunt.Desktop -v q -nologo >/dev/null
game=src/Haunt.Desktop/bin/Release/net10.0/Haunt.Desktop.dll
out=$(mktemp -d /tmp/haunt-random-play-XXXXXX)
failed=0

printf '%-8s %-5s %-8s %-6s %-24s %-24s %s\n' run seed seconds acts "working set MB" "managed heap MB" result
play() { # NAME SEED SECONDS [options...]
    local name=$1 seed=$2 secs=$3
    shift 3
    local dir="$out/$name-seed$seed"
    local said
    said=$(dotnet "$game" --headless --monkey --seed "$seed" --seconds "$secs" --data-dir "$dir" "$@" 2>&1) || true
    local summary memory log acts result
    summary=$(grep '^monkey: seed' <<<"$said" | head -1)
    memory=$(grep '^monkey: memory' <<<"$said" | sed -E 's/.*working set ([0-9.]+) -> ([0-9.]+) MB, managed heap ([0-9.]+) -> ([0-9.]+) MB/\1 -> \2|\3 -> \4/')
    log=$(grep '^monkey: its input log' <<<"$said" | sed -E 's/^monkey: its input log is ([^ ]+).*/\1/')
    acts=$(sed -nE 's/.* ([0-9]+) acts:.*/\1/p' <<<"$summary")
    if grep -q 'no error and no exception' <<<"$summary"; then
        result="nothing found"
    else
        result="FOUND: ${summary#monkey: seed $seed: } (log: $log)"
        [ -n "$summary" ] || result="FAILED: $(tail -3 <<<"$said" | tr '\n' ' ') (log: $log)"
        failed=1
    fi
    printf '%-8s %-5s %-8s %-6s %-24s %-24s %s\n' "$name" "$seed" "$secs" "${acts:--}" "${memory%%|*}" "${memory##*|}" "$result"
}

for level in $levels; do
    for seed in $seeds; do play "level$level" "$seed" "$seconds" --level "$level"; done
done
for seed in $seeds; do play tour "$seed" "$tour" --from-start; done

echo "input logs and game logs: $out"
exit $failed
