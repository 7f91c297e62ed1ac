#!/usr/bin/env bash
# Runs every test of the solution. Tests that build a world share the process's statics and so run one at a time
# in it: each test assembly therefore runs as one or more processes side by side (its share below), over disjoint
# sets of its test methods, the last set holding whatever the others do not. Extra arguments go to dotnet test; a
# --filter ('FullyQualifiedName~Tests.Battle.') runs one process an assembly; -c and --no-build go to the build,
# which runs first unless --no-build is given. While the build runs, a line every 10 s tells its seconds; while an
# assembly runs, a line every 10 s tells how many of its tests are done; its result line comes as it finishes, one
# total comes last, and the failed tests' names after it. A filter that matches no test fails the run. Ctrl-C
# (or SIGTERM) ends every process of the run, removes what they left and says so in one line.
set -uo pipefail
cd "$(dirname "$0")"
source tools/ticking.sh

# processes per assembly, about one for every 15 s of its tests run one after another; one where not named
declare -A share=([Client.Screens.Tests]=6 [Client.World.Tests]=3 [Client.Game.Tests]=3 [Client.Startup.Tests]=3
  [Client.Core.Tests]=2 [Host.Tests]=2)

config=Debug filter="" build=1 restore=() pass=()
while (($#)); do
  case "$1" in
    -c | --configuration) config=$2; shift 2 ;;
    --configuration=*) config=${1#*=}; shift ;;
    --filter) filter=$2; shift 2 ;;
    --filter=*) filter=${1#*=}; shift ;;
    --no-build) build=0; shift ;;
    --no-restore) restore=(--no-restore); shift ;;
    *) pass+=("$1"); shift ;;
  esac
done

work=$(mktemp -d) testing=0 builder=""
mkdir "$work/tmp"

# Ends the run's jobs but those named: a test assembly's process group whole, any other job with its children (each
# stopped before its children are listed, so none starts another unseen); returns once all are gone.
end_all() { # pid...
  local roots=() all=() new i p list
  for p in $(jobs -pr); do [[ " $* " == *" $p "* ]] || roots+=("$p"); done
  ((${#roots[@]})) || return 0
  for p in "${roots[@]}"; do kill -STOP -- "-$p"; done 2>/dev/null
  new=("${roots[@]}")
  while ((${#new[@]})); do
    kill -STOP "${new[@]}" 2>/dev/null
    all+=("${new[@]}")
    new=($(pgrep -P "$(IFS=,; echo "${new[*]}")"))
  done
  for p in "${roots[@]}"; do kill -KILL -- "-$p"; done 2>/dev/null
  kill -KILL "${all[@]}" 2>/dev/null
  wait
  for ((i = 0; i < 100; i++)); do
    list=$(IFS=,; echo "${all[*]},$(pgrep -d, -g "$(IFS=,; echo "${roots[*]}")")")
    running "${list%,}" || break
    sleep 0.1
  done
}

# whether any of the processes is there, not counting those that ended and wait for their parents
running() { ps -o stat= -p "$1" | grep -qv '^Z'; }

# Ctrl-C, a signal to stop, or an output closed (as by `| head`)
stop() { # signal exit-code
  trap '' INT TERM HUP PIPE
  set +m
  # the shell's notes on the jobs it kills, and a closed output, say nothing
  exec 2>/dev/null
  # a build is cancelled, not killed: killed while writing a file, it could leave one that later builds take as done
  local i
  [ -z "$builder" ] || kill -INT "$builder"
  end_all "$builder"
  for ((i = 0; i < 600; i++)); do [ -n "$builder" ] && running "$builder" || break; sleep 0.1; done
  end_all
  rm -rf "$work"
  trap - EXIT
  if ((testing)); then
    echo "Tests: interrupted ($1) after $SECONDS s, with $finished of ${#assemblies[@]} assemblies done"
  else
    echo "Tests: interrupted ($1) while building ($config), after $SECONDS s"
  fi
  # a shell or script that ran this one stops too on Ctrl-C, as it would if this one had not caught it
  if [ "$1" = SIGINT ]; then trap - INT; kill -INT $$; fi
  exit "$2"
}
trap 'stop SIGINT 130' INT
trap 'stop SIGTERM 143' TERM
trap 'stop SIGHUP 129' HUP
trap 'stop SIGPIPE 141' PIPE
trap 'end_all; rm -rf "$work"' EXIT

# The build runs as a job, so that a signal's trap runs at once, and it takes Ctrl-C as it would in the foreground.
build_all() {
  (trap - INT; exec dotnet build Client.slnx -c "$config" "${restore[@]}" -v quiet -nologo) &
  builder=$!
  wait $builder
  set -- $?
  builder=""
  return "$1"
}
if ((build)) && ! ticking "building ($config)" build_all; then
  echo "Tests: the build failed"
  exit 1
fi

# the test processes' temporary files go with the work folder
export TMPDIR=$work/tmp
start=$SECONDS
framework=$(sed -n 's:.*<TargetFramework>\(.*\)</TargetFramework>.*:\1:p' Directory.Build.props)
mapfile -t assemblies < <(grep -o 'tests/[^"]*Tests\.csproj' Client.slnx | xargs -n1 basename | sed 's/\.csproj$//')
finished=0 testing=1

# One process over a set of methods: its console lines, one a finished test, go to its log.
run_set() { # assembly set-number set-filter
  local dll=tests/$1/bin/$config/$framework/$1.dll f=$3
  if [ -n "$filter" ]; then f=${f:+($filter)&($f)}; f=${f:-$filter}; fi
  dotnet test "$dll" ${f:+--filter "$f"} --logger "console;verbosity=normal" "${pass[@]}" > "$work/$1.$2.log" 2>&1
  echo $? > "$work/$1.$2.rc"
}

# Runs an assembly's sets: method i goes to set i mod n; the last set takes every method not in another.
run_assembly() { # assembly sets
  local a=$1 n=$2 dll=tests/$1/bin/$config/$framework/$1.dll i=0 k
  if [ ! -f "$dll" ]; then
    echo "$dll is missing: build first, or run without --no-build" > "$work/$a.0.log"
    for ((k = 0; k < n; k++)); do echo 1 > "$work/$a.$k.rc"; done
    return
  fi
  local -a picked=() rest=()
  if ((n > 1)); then
    while IFS= read -r m; do
      [ -n "$m" ] || continue
      k=$((i++ % n))
      if ((k < n - 1)); then picked[k]+="${picked[k]:+|}FullyQualifiedName=$m" rest+=("FullyQualifiedName!=$m"); fi
    done < <(dotnet "$dll" -list methods -noLogo -noColor)
  fi
  for ((k = 0; k < n - 1; k++)); do
    if [ -n "${picked[k]:-}" ]; then run_set "$a" "$k" "${picked[k]}" & else echo 0 > "$work/$a.$k.rc"; fi
  done
  local others=""
  ((${#rest[@]})) && printf -v others '%s&' "${rest[@]}"
  run_set "$a" $((n - 1)) "${others%&}"
  wait
}

declare -A sets=() open=()
for a in "${assemblies[@]}"; do
  # a filtered run is mostly a few tests: one process each
  sets[$a]=${share[$a]:-1}
  [ -z "$filter" ] || sets[$a]=1
  open[$a]=1
  # in a process group of its own, which the terminal's Ctrl-C does not reach and end_all ends whole
  set -m
  run_assembly "$a" "${sets[$a]}" < /dev/null &
  set +m
done

count() { cat "$work/$1".*.log 2>/dev/null | grep -c "^  $2 "; }

finished=0 passed=0 failed=0 skipped=0 status=0 tell=10 failures=()
while ((finished < ${#assemblies[@]})); do
  sleep 1
  speak=0
  if ((SECONDS - start >= tell)); then speak=1 tell=$((tell + 10)); fi
  for a in "${assemblies[@]}"; do
    [ -n "${open[$a]}" ] || continue
    ended=$(ls "$work/$a".*.rc 2>/dev/null | wc -l)
    if ((ended < sets[$a])); then
      if ((speak)); then
        printf '  %s: %d tests done, %d s\n' "$a" $(($(count "$a" Passed) + $(count "$a" Failed) + $(count "$a" Skipped))) $((SECONDS - start))
      fi
      continue
    fi
    open[$a]=""
    p=$(count "$a" Passed) f=$(count "$a" Failed) s=$(count "$a" Skipped) bad=0
    for ((k = 0; k < sets[$a]; k++)); do
      log=$work/$a.$k.log
      # each failed test with its message and stack; its name is kept for the end
      [ -f "$log" ] && awk '/^  Failed /{on=1} /^  (Passed|Skipped) |^Test Run |^Total tests:|^Results File:/{on=0} on' "$log"
      [ -f "$log" ] && mapfile -t -O "${#failures[@]}" failures < <(sed -n "s/^  Failed \(.*\) \[[^]]*\]\$/\1 ($a)/p" "$log")
      if [ "$(cat "$work/$a.$k.rc")" != 0 ]; then
        bad=1
        grep -qs "^  Failed " "$log" || tail -n 20 "$log" 2>/dev/null
      fi
    done
    if ((bad && f == 0)); then status=1 failures+=("$a: a test process failed, though none of its tests did (its output is above)"); fi
    if ((f > 0)); then word=Failed; else word=Passed; fi
    if ((f + p + s == 0 && !bad)); then
      printf 'No test matches the filter in %s.dll (%s)\n' "$a" "$framework"
    else
      printf '%s!  - Failed: %5d, Passed: %5d, Skipped: %5d, Total: %5d, Duration: %d s - %s.dll (%s)\n' \
        "$word" "$f" "$p" "$s" $((f + p + s)) $((SECONDS - start)) "$a" "$framework"
    fi
    finished=$((finished + 1)) passed=$((passed + p)) failed=$((failed + f)) skipped=$((skipped + s))
    printf '  %d of %d assemblies done, %d s\n' "$finished" "${#assemblies[@]}" $((SECONDS - start))
  done
done

printf 'Tests: %d passed, %d failed, %d skipped in %d assemblies, %d s\n' "$passed" "$failed" "$skipped" "$finished" $((SECONDS - start))
# again beside the totals, so a reader need not look for them above
if ((${#failures[@]})); then
  echo "Failed:"
  printf '  %s\n' "${failures[@]}"
fi
if ((passed + failed + skipped == 0)); then
  if ((status)); then echo "No test ran: the test processes failed (their output is above)"
  else echo "No test matches the filter${filter:+ '$filter'}: nothing ran"; fi
  exit 1
fi
((failed == 0 && status == 0))
