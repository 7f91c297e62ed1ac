#!/usr/bin/env bash
# Runs every test of the solution: the test assemblies run side by side, each in its own process. Extra arguments go
# to dotnet test (for example -c Release --no-build, or --filter 'FullyQualifiedName~Tests.Battle.'). Each
# assembly's result line comes as it finishes, with how many are done; one total comes last.
set -uo pipefail
cd "$(dirname "$0")"

assemblies=$(grep -c 'Tests\.csproj"' Client.slnx)
start=$SECONDS

dotnet test Client.slnx "$@" --logger "console;verbosity=minimal" 2>&1 | {
  finished=0 passed=0 failed=0 skipped=0
  while IFS= read -r line; do
    case "$line" in
      "" | "A total of "*" test files matched the specified pattern.") continue ;;
    esac
    printf '%s\n' "$line"
    case "$line" in
      Passed!* | Failed!*)
        if [[ $line =~ Failed:\ *([0-9]+),\ Passed:\ *([0-9]+),\ Skipped:\ *([0-9]+) ]]; then
          failed=$((failed + BASH_REMATCH[1])) passed=$((passed + BASH_REMATCH[2])) skipped=$((skipped + BASH_REMATCH[3]))
        fi
        ;;&
      Passed!* | Failed!* | "No test matches the given testcase filter"*)
        finished=$((finished + 1))
        printf '  %d of %d assemblies done, %d s\n' "$finished" $((finished > assemblies ? finished : assemblies)) $((SECONDS - start))
        ;;
    esac
  done
  printf 'Tests: %d passed, %d failed, %d skipped in %d assemblies, %d s\n' "$passed" "$failed" "$skipped" "$finished" $((SECONDS - start))
}
exit "${PIPESTATUS[0]}"
