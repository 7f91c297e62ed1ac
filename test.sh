#!/usr/bin/env bash
# Usage: ./test.sh [--filter EXPRESSION] [-c CONFIGURATION] [--no-build] [--no-restore] [OPTION...] [-- ARGUMENT...]
# Runs every test of the solution. Tests that build a world share the process's statics and so run one at a time in
# it: each test assembly therefore runs as one or more processes side by side (its share below), over disjoint sets
# of its test methods, the last set holding whatever the others do not. A --filter
# ('FullyQualifiedName~Tests.Battle.') runs one process an assembly; -c and --no-restore go to the build, which runs
# first unless --no-build is given. The other options of dotnet test (as --logger, --blame-hang-timeout, -e
# NAME=VALUE) go to it, as do RunSettings arguments (NAME.KEY=VALUE) and all after `--`; any other argument is
# refused (exit 2); -h or --help prints this. While the build runs, a line every 10 s tells its seconds; while an
# assembly runs, a line every 10 s tells how many of its tests are done; its result line comes as it finishes, one
# total comes last, and the failed tests' names after it. A filter names and counts only the assemblies it runs tests
# of, and one that matches no test fails the run. The run keeps its temporary files, the build's included, in a
# folder of its own, which the next run removes if this one was killed hard. Ctrl-C (or SIGTERM, SIGHUP), to its
# group or to it alone, cancels the build as Ctrl-C does and kills what is left of it a second later, or kills the
# test processes at once; then it removes that folder and says so in one line (exit 130, 143 for SIGTERM, 129 for
# SIGHUP), within 2 s of the signal; interrupted in its tests, that line counts the assemblies done of those that may
# run tests of the filter. A temporary folder it cannot make its own folder in stops it at once (exit 1). The test
# processes end too when this script is killed hard. Its builds keep no MSBuild node after them; the compiler server a
# build starts stays, never signalled. It needs bash on Linux (it reads /proc), coreutils, grep, sed, awk and xargs.
set -uo pipefail
cd "$(dirname "$0")"
source tools/ticking.sh

# processes per assembly, about one for every 15 s of its tests run one after another; one where not named
declare -A share=([Client.Screens.Tests]=6 [Client.World.Tests]=3 [Client.Game.Tests]=3 [Client.Startup.Tests]=3
  [Client.Core.Tests]=2 [Host.Tests]=3)

# dotnet test's options, which go on to it: those that take a value, then the others
valued=" -s --settings -e --environment --test-adapter-path -l --logger -o --output --artifacts-path -d --diag
  --results-directory --collect --blame-crash-dump-type --blame-hang-dump-type --blame-hang-timeout -f --framework
  -v --verbosity -r --runtime -a --arch --os "
flags=" -t --list-tests --blame --blame-crash --blame-crash-collect-always --blame-hang -nologo --no-logo --interactive
  --disable-build-servers "
config=Debug filter="" build=1 restore=() pass=()
while (($#)); do
  case "$1" in
    -h | --help | "-?") usage test.sh; exit 0 ;;
    --configuration=*) config=${1#*=}; shift ;;
    --filter=*) filter=${1#*=}; shift ;;
    --no-build) build=0; shift ;;
    --no-restore) restore=(--no-restore); shift ;;
    --) pass+=("$@"); break ;;
    *)
      if [[ " -c --configuration --filter $valued" == *[[:space:]]"$1"[[:space:]]* ]]; then
        (($# > 1)) || refuse test.sh "$1 needs a value"
        case "$1" in
          -c | --configuration) config=$2 ;;
          --filter) filter=$2 ;;
          *) pass+=("$1" "$2") ;;
        esac
        shift 2
      elif [[ $flags == *[[:space:]]"$1"[[:space:]]* || $1 == [A-Za-z]*.*=* ]] \
        || [[ $1 == --*=* && $valued == *[[:space:]]"${1%%=*}"[[:space:]]* ]]; then
        pass+=("$1")
        shift
      elif [[ $1 == -* ]]; then
        refuse test.sh "unknown option $1"
      else
        refuse test.sh "unknown argument $1"
      fi
      ;;
  esac
done

framework=$(sed -n 's:.*<TargetFramework>\(.*\)</TargetFramework>.*:\1:p' Directory.Build.props)
mapfile -t assemblies < <(grep -o 'tests/[^"]*Tests\.csproj' Client.slnx | xargs -n1 basename | sed 's/\.csproj$//')
testing=0
start_run client-tests
stopped() { # signal
  if ((testing)); then
    may
    noun "$may"
    echo "Tests: interrupted ($1) after $SECONDS s, with $finished of $may $noun done"
  else
    echo "Tests: interrupted ($1) while building ($config), after $SECONDS s"
  fi
}

if ((build)) && ! ticking --held "building ($config)" dotnet build Client.slnx -c "$config" "${restore[@]}" -v quiet -nologo; then
  echo "Tests: the build failed"
  exit 1
fi

start=$SECONDS
finished=0 empty=0 testing=1

# One process over a set of methods: its console lines, one a finished test, go to its log.
run_set() { # assembly set-number set-filter
  local dll=tests/$1/bin/$config/$framework/$1.dll f=$3
  if [ -n "$filter" ]; then f=${f:+($filter)&($f)}; f=${f:-$filter}; fi
  dotnet test "$dll" ${f:+--filter "$f"} --logger "console;verbosity=normal" "${pass[@]}" > "$work/$1.$2.log" 2>&1
  echo $? > "$work/$1.$2.rc"
}

# Runs an assembly's sets: method i goes to set i mod n; the last set takes every method not in another.
run_assembly() { # assembly sets
  local a=$1 n=$2 dll=tests/$1/bin/$config/$framework/$1.dll i=0 k leader=$BASHPID guard others="" pids=()
  # this process group, the assembly's, ends once this script is gone, as when the script's own group is killed hard
  (while_ours "$leader" 1 :; ! alive "$leader" || kill -KILL 0) &
  guard=$!
  if [ ! -f "$dll" ]; then
    echo "$dll is missing: build first, or run without --no-build" > "$work/$a.0.log"
    for ((k = 0; k < n; k++)); do echo 1 > "$work/$a.$k.rc"; done
  else
    local -a picked=() rest=()
    if ((n > 1)); then
      while IFS= read -r m; do
        [ -n "$m" ] || continue
        k=$((i++ % n))
        if ((k < n - 1)); then picked[k]+="${picked[k]:+|}FullyQualifiedName=$m" rest+=("FullyQualifiedName!=$m"); fi
      done < <(dotnet "$dll" -list methods -noLogo -noColor)
    fi
    for ((k = 0; k < n - 1; k++)); do
      if [ -n "${picked[k]:-}" ]; then run_set "$a" "$k" "${picked[k]}" & pids+=($!); else echo 0 > "$work/$a.$k.rc"; fi
    done
    ((${#rest[@]})) && printf -v others '%s&' "${rest[@]}"
    run_set "$a" $((n - 1)) "${others%&}"
    ((${#pids[@]} == 0)) || wait "${pids[@]}"
  fi
  kill "$guard"
  wait "$guard"
}

count() { cat "$work/$1".*.log 2>/dev/null | grep -cE "^  ($2) "; }

# sets `noun` to the word for that many assemblies
noun() { noun=assemblies; (($1 != 1)) || noun=assembly; }

# sets `may` to the assemblies that ran or may yet run tests: not one that had none to run (a filter leaves most so),
# nor one whose test process said no test matches the filter
may() {
  local a k
  may=$((${#assemblies[@]} - empty))
  for a in "${assemblies[@]}"; do
    [ -n "${open[$a]:-}" ] || continue
    for ((k = 0; k < sets[$a]; k++)); do
      grep -qs '^No test matches the given testcase filter' "$work/$a.$k.log" || continue 2
    done
    may=$((may - 1))
  done
}

# the assemblies done, of those that may run tests
progress() {
  may
  noun "$may"
  printf '  %d of %d %s done, %d s\n' "$finished" "$may" "$noun" $((SECONDS - start))
}

declare -A sets=() open=()
for a in "${assemblies[@]}"; do
  # a filtered run is mostly a few tests: one process each
  sets[$a]=${share[$a]:-1}
  [ -z "$filter" ] || sets[$a]=1
  open[$a]=1
  spawn run_assembly "$a" "${sets[$a]}"
done

closed=0 passed=0 failed=0 skipped=0 status=0 tell=10 failures=()
while ((closed < ${#assemblies[@]})); do
  # as a job, so that a signal's trap runs at once, and a SIGTERM to the whole group prints no note on it
  sleep 1 &
  wait $!
  speak=0
  if ((SECONDS - start >= tell)); then speak=1 tell=$((tell + 10)); fi
  for a in "${assemblies[@]}"; do
    [ -n "${open[$a]}" ] || continue
    ended=0
    for ((k = 0; k < sets[$a]; k++)); do [ ! -f "$work/$a.$k.rc" ] || ended=$((ended + 1)); done
    if ((ended < sets[$a])); then
      if ((speak)); then
        out tested count "$a" 'Passed|Failed|Skipped'
        # under a filter, an assembly is named once a test of it is done: most have none to run
        if [ -z "$filter" ] || ((tested)); then
          printf '  %s: %d tests done, %d s\n' "$a" "$tested" $((SECONDS - start))
          speak=2
        fi
      fi
      continue
    fi
    open[$a]=""
    out p count "$a" Passed
    out f count "$a" Failed
    out s count "$a" Skipped
    bad=0
    for ((k = 0; k < sets[$a]; k++)); do
      log=$work/$a.$k.log
      # each failed test with its message and stack; its name is kept for the end
      [ -f "$log" ] && awk '/^  Failed /{on=1} /^  (Passed|Skipped) |^Test Run |^Total tests:|^Results File:/{on=0} on' "$log"
      if [ -f "$log" ]; then
        sed -n "s/^  Failed \(.*\) \[[^]]*\]\$/\1 ($a)/p" "$log" > "$work/names"
        mapfile -t -O "${#failures[@]}" failures < "$work/names"
      fi
      read -r rc < "$work/$a.$k.rc"
      if [ "$rc" != 0 ]; then
        bad=1
        grep -qs "^  Failed " "$log" || tail -n 20 "$log" 2>/dev/null
      fi
    done
    if ((bad && f == 0)); then status=1 failures+=("$a: a test process failed, though none of its tests did (its output is above)"); fi
    closed=$((closed + 1)) passed=$((passed + p)) failed=$((failed + f)) skipped=$((skipped + s))
    # an assembly the filter leaves no test of has nothing to say
    if ((f + p + s == 0 && !bad)); then
      empty=$((empty + 1))
      continue
    fi
    finished=$((finished + 1))
    if ((f > 0)); then word=Failed; else word=Passed; fi
    printf '%s!  - Failed: %5d, Passed: %5d, Skipped: %5d, Total: %5d, Duration: %d s - %s.dll (%s)\n' \
      "$word" "$f" "$p" "$s" $((f + p + s)) $((SECONDS - start)) "$a" "$framework"
    progress
    speak=2
  done
  # a tick that named no assembly still tells the run goes on
  ((speak != 1)) || progress
done

noun "$finished"
printf 'Tests: %d passed, %d failed, %d skipped in %d %s, %d s\n' "$passed" "$failed" "$skipped" "$finished" "$noun" \
  $((SECONDS - start))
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
