#!/usr/bin/env bash
# Finds code the tests would let change unnoticed: runs Stryker.NET (a local dotnet tool, see
# .config/dotnet-tools.json) on the given source folders or files and prints every surviving change
# ("mutant") with its file and line. A tool to look with, not a gate: it never fails on a score.
#
#   tools/mutate.sh src/Haunt.Engine/Prefs src/Haunt.Game/Progress
#   tools/mutate.sh src/Haunt.Game/Progress/ChestController.cs
#
# It works on a scratch copy of the tree as it is now (uncommitted changes included), so the tree you
# build in is never touched. The tests of a project are the test projects that reference it directly;
# MUTATE_TESTS="tests/A/A.csproj tests/B/B.csproj" picks others. Options:
#   --level Basic|Standard|Advanced|Complete   which kinds of change to try (default Standard)
#   --concurrency N                            test sessions at once (default: half the cores)
#   --keep DIR                                 keep the JSON reports in DIR
#   --all                                      also print the killed changes
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
level=Standard
concurrency=$(( $(nproc) / 2 > 0 ? $(nproc) / 2 : 1 ))
keep=""
show_killed=false
paths=()
while [ $# -gt 0 ]; do
    case $1 in
        --level) level=$2; shift 2 ;;
        --concurrency) concurrency=$2; shift 2 ;;
        --keep) keep=$2; shift 2 ;;
        --all) show_killed=true; shift ;;
        -h|--help) sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "mutate: unknown option $1 (see --help)" >&2; exit 2 ;;
        *) paths+=("$1"); shift ;;
    esac
done
if [ ${#paths[@]} -eq 0 ]; then
    echo "mutate: name at least one folder or .cs file under src/ (see --help)" >&2
    exit 2
fi
command -v jq >/dev/null || { echo "mutate: needs jq (apt-get install jq)" >&2; exit 2; }

# Group the paths by their project: src/<Project>/<rest>.
declare -A patterns=()
for p in "${paths[@]}"; do
    abs=$(realpath -m "$p")
    rel=${abs#"$root"/}
    if [ ! -e "$abs" ] || [[ $rel != src/*/* ]]; then
        echo "mutate: $p is not a folder or file under src/<project>/" >&2
        exit 2
    fi
    project=${rel#src/}
    project=${project%%/*}
    inside=${rel#src/"$project"/}
    if [ -d "$abs" ]; then glob="**/$inside/**/*.cs"; else glob="**/$inside"; fi
    patterns[$project]+=" $glob"
done

scratch=$(mktemp -d "${TMPDIR:-/tmp}/haunt-mutate.XXXXXX")
trap 'rm -rf "$scratch"' EXIT
echo "mutate: copying the tree to $scratch" >&2
(cd "$root" && git ls-files -co --exclude-standard -z | xargs -0 tar -cf - --no-recursion) | tar -xf - -C "$scratch"
cd "$scratch"
dotnet tool restore >/dev/null

status=0
for project in "${!patterns[@]}"; do
    if [ -n "${MUTATE_TESTS:-}" ]; then
        read -r -a tests <<<"$MUTATE_TESTS"
    else
        # Test projects only (they bring the test SDK); a shared helper library is not run.
        mapfile -t tests < <(grep -l "src\\\\$project\\\\$project.csproj\|src/$project/$project.csproj" tests/*/*.csproj \
            | xargs -r grep -l "Microsoft.NET.Test.Sdk" || true)
    fi
    if [ ${#tests[@]} -eq 0 ]; then
        echo "mutate: no test project references $project; set MUTATE_TESTS" >&2
        exit 2
    fi
    args=(--project "$project.csproj" --mutation-level "$level" --concurrency "$concurrency"
          --reporter json --reporter progress --skip-version-check -O "$scratch/out-$project")
    for t in "${tests[@]}"; do args+=(--test-project "$scratch/$t"); done
    for g in ${patterns[$project]}; do args+=(--mutate "$g"); done
    echo "mutate: $project with tests ${tests[*]}" >&2
    # Stryker runs beside a test project; the solution context does not take a list of test projects.
    if ! (cd "$(dirname "${tests[0]}")" && dotnet stryker "${args[@]}") >"$scratch/stryker-$project.log" 2>&1; then
        echo "mutate: Stryker failed for $project; its log:" >&2
        tail -40 "$scratch/stryker-$project.log" >&2
        status=1
        continue
    fi
    report="$scratch/out-$project/reports/mutation-report.json"
    [ -n "$keep" ] && mkdir -p "$keep" && cp "$report" "$keep/mutation-report-$project.json"

    wanted='["Survived","NoCoverage"]'
    $show_killed && wanted='["Survived","NoCoverage","Killed","Timeout"]'
    jq -r --arg root "$scratch/" --argjson wanted "$wanted" '
        .files | to_entries[] | (.key | ltrimstr($root)) as $file
        | .value.mutants[] | select(.status as $s | $wanted | index($s))
        | "\($file):\(.location.start.line): \(.status): \(.mutatorName): \((.replacement // "") | gsub("\\s+"; " ") | .[0:120])"
        ' "$report" | sort -t: -k1,1 -k2,2n
    jq -r --arg p "$project" '
        [.files[] | select(any(.mutants[]; .status | IN("Killed", "Survived", "NoCoverage", "Timeout"))) | .mutants[].status]
        | group_by(.) | map({(.[0]): length}) | add // {}
        | "mutate: \($p): \([.Killed, .Survived, .NoCoverage, .Timeout] | map(. // 0) | add) mutants tested: \(.Killed // 0) killed, \(.Timeout // 0) timed out (killed), \(.Survived // 0) survived, \(.NoCoverage // 0) not covered by any test; \(.CompileError // 0) did not compile"
        ' "$report"
done
exit $status
