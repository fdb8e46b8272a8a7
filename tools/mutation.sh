#!/usr/bin/env bash
# Mutation testing of the game's rule files: Stryker.NET (pinned in .config/dotnet-tools.json) changes
# one operator, condition or statement at a time and runs the headless tests against each change; a
# change no test notices ("survived") is a rule the tests do not hold. Prints the score per file.
#
#   tools/mutation.sh                      every rule file (tens of minutes)
#   tools/mutation.sh --since [REF]        only the rule files changed since REF (default: main), committed or not
#   tools/mutation.sh FILE...              only these files (paths from the repository root)
#   options: --concurrency N (test runners per project, default: half the cores shared out),
#            --tests FILTER (run only the tests a dotnet test --filter expression picks, e.g.
#            "FullyQualifiedName~Tests.Core": a quicker, lower score, as fewer tests look at each mutant),
#            --list (print the files that would be mutated and stop), --report (print the scores and
#            survivors of the last run's reports, nothing run), --keep (keep the scratch copy);
#            BLOCKWALK_MUTATION_OUT=DIR puts the logs and reports in DIR instead of artifacts/mutation
#
# Stryker runs in a scratch copy of the working tree, so the repository's bin/ folders never hold a
# mutated assembly and the game's and the engine's files are mutated side by side. Reports land in
# artifacts/mutation/<project>/ (HTML and JSON). Not part of ./test.sh.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

# The rule files, by the project they belong to, and the headless test projects that hold them.
game_files=(
  src/Game/core/LevelMap.cs
  src/Game/core/PuzzlePieceProperty.cs
  src/Game/core/PuzzlePieceProperty_Block.cs
  src/Game/core/PuzzlePieceProperty_Stairs.cs
  src/Game/core/PuzzlePieceProperty_Start.cs
  src/Game/core/PuzzlePieceProperty_End.cs
  src/Game/core/PuzzlePiecePropertyMain.cs
  src/Game/core/ResolvePath.cs
  src/Game/core/ManageKinematic.cs
  src/Game/core/GravityCheck.cs
  src/Game/core/PuzzlePieceDrag.cs
  src/Game/worlds/WorldManager.cs
  src/Game/worlds/WorldManager.Story.cs
  src/Game/worlds/ProfileFiles.cs
)
engine_files=(
  src/Engine/Core/GameRuntime.cs
)

since=""; use_since=0; keep=0; list=0; report_only=0; concurrency=""; tests_filter=""; picked=()
while [ $# -gt 0 ]; do
  case "$1" in
    --since) use_since=1; if [ $# -gt 1 ] && [[ "$2" != --* ]]; then since=$2; shift; fi ;;
    --since=*) use_since=1; since=${1#--since=} ;;
    --concurrency) concurrency=${2:?--concurrency needs a number}; shift ;;
    --concurrency=*) concurrency=${1#--concurrency=} ;;
    --tests) tests_filter=${2:?--tests needs a filter expression}; shift ;;
    --tests=*) tests_filter=${1#--tests=} ;;
    --keep) keep=1 ;;
    --list) list=1 ;;
    --report) report_only=1 ;;
    -h|--help) sed -n "2,18p" "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    --*) echo "unknown option: $1" >&2; exit 2 ;;
    *) picked+=("$1") ;;
  esac
  shift
done

in_list() { local x=$1; shift; for y in "$@"; do [ "$x" = "$y" ] && return 0; done; return 1; }

if [ $use_since -eq 1 ]; then
  since=${since:-main}
  base=$(git merge-base "$since" HEAD) || { echo "no common history with '$since'" >&2; exit 2; }
  mapfile -t changed < <({ git diff --name-only "$base"; git ls-files --others --exclude-standard; } | sort -u)
  picked=()
  for f in "${game_files[@]}" "${engine_files[@]}"; do in_list "$f" "${changed[@]}" && picked+=("$f"); done
  if [ ${#picked[@]} -eq 0 ]; then echo "no rule file changed since $since"; exit 0; fi
fi
if [ ${#picked[@]} -gt 0 ]; then
  for f in "${picked[@]}"; do
    in_list "$f" "${game_files[@]}" "${engine_files[@]}" || { echo "not a rule file: $f (see the list in $0)" >&2; exit 2; }
  done
  g=(); e=()
  for f in "${picked[@]}"; do if in_list "$f" "${engine_files[@]}"; then e+=("$f"); else g+=("$f"); fi; done
  game_files=("${g[@]+"${g[@]}"}"); engine_files=("${e[@]+"${e[@]}"}")
fi

if [ $list -eq 1 ]; then printf '%s\n' "${game_files[@]+"${game_files[@]}"}" "${engine_files[@]+"${engine_files[@]}"}" | sed '/^$/d'; exit 0; fi

out="${BLOCKWALK_MUTATION_OUT:-$root/artifacts/mutation}"
summary() {
  # Score per file: killed (and timed-out) mutants over the covered ones; mutants no test reaches and
  # those that do not compile are counted apart. Survivors are listed so the next test has a target.
  local wanted
  wanted=$(printf '%s\n' "${game_files[@]+"${game_files[@]}"}" "${engine_files[@]+"${engine_files[@]}"}" | jq -R . | jq -s .)
  printf '\n%-34s %7s %8s %8s %8s %9s\n' file killed survived nocover compile "score"
  for name in game engine; do
    report="$out/$name/mutation-report.json"
    [ -f "$report" ] || continue
    jq -r --argjson wanted "$wanted" '.files | to_entries[] | (.key | sub(".*/src/"; "src/")) as $file
      | select($wanted | index($file)) | (.value.mutants) as $m
      | [ $file,
          ([$m[] | select(.status=="Killed" or .status=="Timeout")] | length),
          ([$m[] | select(.status=="Survived")] | length),
          ([$m[] | select(.status=="NoCoverage")] | length),
          ([$m[] | select(.status=="CompileError")] | length) ] | @tsv' "$report" \
    | awk -F'\t' '{ cov = $2 + $3; score = cov > 0 ? sprintf("%.1f %%", 100 * $2 / cov) : "-";
                     printf "%-34s %7d %8d %8d %8d %9s\n", substr($1, 5), $2, $3, $4, $5, score }'
  done
  echo "(score: killed over killed + survived, the mutants some test runs)"
  echo
  for name in game engine; do
    report="$out/$name/mutation-report.json"
    [ -f "$report" ] || continue
    jq -r --argjson wanted "$wanted" '.files | to_entries[] | (.key | sub(".*/src/"; "src/")) as $file
      | select($wanted | index($file)) | .value.mutants[]
      | select(.status=="Survived" or .status=="NoCoverage")
      | "\(.status | ascii_downcase) \($file | .[4:]):\(.location.start.line) \(.mutatorName): \(.replacement // "" | gsub("\n"; " ") | .[0:80])"' "$report"
  done
}

if [ $report_only -eq 1 ]; then summary; exit 0; fi
mkdir -p "$out"

bash tools/ci/install-deps.sh --mutation >/dev/null || { echo "dependency install failed" >&2; exit 1; }
dotnet tool restore >/dev/null

runs=0; [ ${#game_files[@]} -gt 0 ] && runs=$((runs+1)); [ ${#engine_files[@]} -gt 0 ] && runs=$((runs+1))
if [ -z "$concurrency" ]; then concurrency=$(( $(nproc) / 2 / runs )); [ "$concurrency" -ge 1 ] || concurrency=1; fi

scratch=$(mktemp -d "${TMPDIR:-/tmp}/blockwalk-mutation.XXXXXX")
[ $keep -eq 1 ] || trap 'rm -rf "$scratch"' EXIT
git ls-files -z --cached --others --exclude-standard | while IFS= read -r -d '' f; do [ -e "$f" ] && printf '%s\0' "$f"; done \
  | tar --null -T - -cf "$scratch/tree.tar"

# run NAME PROJECT "TESTPROJECTS" FILES...
run() {
  local name=$1 project=$2 tests=$3; shift 3
  # Each run has its own copy of the tree as it is now (uncommitted edits included, no build output):
  # Stryker puts its mutated assembly into the test projects' bin folders, which two runs must not share.
  local dir="$scratch/$name"; mkdir -p "$dir"
  tar -xf "$scratch/tree.tar" -C "$dir"
  local args=(--project "$project" --configuration Release --concurrency "$concurrency"
              --reporter Json --reporter Html --reporter Dots --output "$dir/stryker")
  for t in $tests; do args+=(--test-project "$dir/$t"); done
  [ -z "$tests_filter" ] || args+=(--test-case-filter "$tests_filter")
  for f in "$@"; do args+=(--mutate "**/${f#src/*/}"); done
  echo "$name: mutating ${*##*/} with $tests (log, a dot per mutant tested: $out/$name.log)"
  local rc=0
  ( cd "$(dirname "$dir/${tests%% *}")" && dotnet tool run dotnet-stryker "${args[@]}" ) >"$out/$name.log" 2>&1 || rc=$?
  # A mutant can keep a test from stopping the helper program it started (the profile save worker):
  # whatever still runs from this copy is stopped, so it does not load the machine after the run.
  # (No such process is no failure: the reports are copied all the same.)
  ps -eo pid=,args= | grep -F -- "$dir/" | grep -v grep | while read -r pid _; do kill "$pid" 2>/dev/null || true; done || true
  rm -rf "${out:?}/$name"; mkdir -p "$out/$name"
  cp -r "$dir/stryker/reports/." "$out/$name/" 2>/dev/null || true
  return $rc
}


pids=()
[ ${#game_files[@]} -gt 0 ] && { run game Game.csproj "tests/Game.Tests/Game.Tests.csproj" "${game_files[@]}" & pids+=($!); }
[ ${#engine_files[@]} -gt 0 ] && { run engine Engine.csproj "tests/Engine.Tests/Engine.Tests.csproj tests/Game.Tests/Game.Tests.csproj" "${engine_files[@]}" & pids+=($!); }
status=0
for p in "${pids[@]}"; do wait "$p" || status=1; done
summary
[ $status -eq 0 ] || echo "a Stryker run failed: see $out/*.log"
exit $status
