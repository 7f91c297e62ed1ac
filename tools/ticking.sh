# shellcheck shell=bash
# What test.sh and .ci/run share: their usage, a run's own temporary folder, its steps run as jobs that tell their
# seconds, and the end of every process of the run when a signal stops it. A script that sources this defines
# `stopped SIGNAL`, its one line for a run stopped by a signal.
#
# Every job the run starts has a process group of its own, recorded in `groups`. A stop signals those groups whole,
# then kills what still carries the run's mark, its TMPDIR, with the groups it is in, looked for in /proc (Linux)
# until none is left. The compiler server a build starts stays in the build's group and carries the mark, but serves
# later builds: it is never signalled, and a group that holds it is signalled member by member.
#
# Bash (5.2) may run a pending trap while it parses a command or process substitution, and then fails to parse the
# trap ("unexpected EOF while looking for matching `)'"), losing the signal: a shell here that traps a signal runs
# neither once its trap is set, and reads what it needs through a file (`out`) or from /proc with builtins.

job="" at_once="" step=starting me=${0##*/}
[[ $0 != *.ci/run ]] || me=.ci/run
declare -A groups=() found=() group=() begun=() kids=() members=()

# what the scripts run besides bash, dotnet and /proc
for tool in awk basename cat dirname grep mkdir mkfifo rm sed sleep tail tee xargs; do
  if ! type -P "$tool" > /dev/null; then
    echo "$me: $tool is not on PATH: the script needs bash, coreutils, grep, sed, awk and xargs" >&2
    exit 1
  fi
done

# usage SCRIPT: prints the script's header, the comment block at its top
usage() { awk 'NR > 1 { if (!/^#/) exit; sub(/^# ?/, ""); print }' "$1"; }

# refuse SCRIPT MESSAGE: a usage error (exit 2)
refuse() {
  echo "$1: $2 (--help says how to use it)" >&2
  exit 2
}

# start_run NAME: the run's folder ($work, NAME.XXXXXX in the caller's temporary folder), removed at its end, whose
# tmp/ holds every temporary file of the run, its builds' included; and the traps that stop it. A temporary folder
# the run's folder cannot be made in stops the script there (exit 1), having run and written nothing. MSBuild's nodes
# end with their build and the MSBuild server is not used: either would outlive the run with the removed folder as
# its TMPDIR and serve later builds. The compiler server stays: each compilation brings it the caller's folder.
start_run() {
  local start
  if ! proc $$; then
    echo "$me: no /proc here: it runs on Linux" >&2
    exit 1
  fi
  start=${stat[19]}
  outer=${TMPDIR:-/tmp}
  if ! work=$(mktemp -d "$outer/$1.XXXXXX" 2> /dev/null) || [ ! -d "$work" ]; then
    if ! type -P mktemp > /dev/null; then why="mktemp is not on PATH"
    elif [ ! -e "$outer" ]; then why="there is no such folder"
    elif [ ! -d "$outer" ]; then why="it is not a folder"
    else why="it is not writable"; fi
    echo "$me: cannot make the run's folder in $outer (TMPDIR): $why" >&2
    exit 1
  fi
  [[ $work == /* ]] || work=$PWD/$work
  remove_gone "$1"
  # the run's process and its start, by which a later run knows this one is gone
  echo "$$ $start" > "$work/run"
  mkdir "$work/tmp"
  export TMPDIR=$work/tmp MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
  trap 'stop_run SIGINT 130' INT
  trap 'stop_run SIGTERM 143' TERM
  trap 'stop_run SIGHUP 129' HUP
  trap 'stop_run SIGPIPE 141' PIPE
  trap 'end_all; rm -rf "$work"' EXIT
}

# remove_gone NAME: removes the folders that runs of NAME killed hard (as by SIGKILL) left in the temporary folder:
# only the user's own real folders of that name whose file `run` names a process that is no longer there.
remove_gone() {
  local dir pid start
  for dir in "$outer/$1".??????; do
    [ ! -L "$dir" ] && [ -d "$dir" ] && [ -O "$dir" ] && [ ! -L "$dir/run" ] && [ -f "$dir/run" ] || continue
    { read -r pid start < "$dir/run"; } 2> /dev/null || continue
    [[ $pid =~ ^[0-9]+$ && $start =~ ^[0-9]+$ ]] && ! alive "$pid:$start" || continue
    rm -rf -- "$dir" 2> /dev/null
  done
}

# spawn [-o FILE] COMMAND...: starts the command (a program or a function) in the background, reading nothing, in a
# process group of its own (its id $!), which the terminal's Ctrl-C does not reach; the group and its leader's start
# are recorded in `groups`. With -o its output goes to FILE.
spawn() {
  # With job control on, the shell would say so of a job that a Ctrl-C to this script's group kills before it has
  # a group of its own
  {
    set -m
    if [ "$1" = -o ]; then
      "${@:3}" < /dev/null > "$2" 2>&1 7>&- &
    else
      "$@" < /dev/null 2>&7 7>&- &
    fi
    set +m
  } 7>&2 2> /dev/null
  record $!
}

# record PID: the group the process leads, with its start, is one of the run's
record() { if proc "$1"; then groups[$1]=${stat[19]}; else groups[$1]=gone; fi; }

# as_job [--at-once] [-o FILE] COMMAND...: runs the command as a job ($job while it runs), so that a signal's trap
# runs at once, with its output to FILE if given. A stop cancels it as Ctrl-C cancels a command in the foreground;
# with --at-once it kills it at once instead (as test.sh, whose files all go with the run's). Returns its exit code.
as_job() {
  at_once=""
  if [ "$1" = --at-once ]; then at_once=1; shift; fi
  spawn "$@"
  job=$!
  wait "$job"
  set -- $?
  job="" at_once=""
  return "$1"
}

# ticking [--held] STEP COMMAND...: runs the command as a job, printing a line every 10 s naming the step and its
# seconds, then one as it ends. --held keeps its output back until it ends, so that a step stopped by a signal adds
# nothing of its own (as a cancelled build's failure block). Returns the command's exit code.
ticking() {
  local held="" started=$SECONDS rc ticker
  if [ "$1" = --held ]; then held=$work/step.out; shift; fi
  step=$1
  shift
  spawn tick "$started"
  ticker=$!
  as_job ${held:+-o "$held"} "$@"
  rc=$?
  kill -TERM -- "-$ticker" 2> /dev/null
  wait "$ticker" 2> /dev/null
  [ -z "$held" ] || cat "$held"
  printf_since "$started" '  %s: ended after %d s\n' "$step"
  return "$rc"
}

# tick START: the step's line every 10 s, for as long as this script is there
tick() { while_ours "$BASHPID" 10 printf_since "$1" '  %s: %d s\n' "$step"; }

# out VARIABLE COMMAND...: sets the variable to the command's first line of output
out() {
  "${@:2}" > "$work/out"
  read -r "$1" < "$work/out"
}

# printf_since START FORMAT WORD: prints the word and the seconds since START
printf_since() { printf "$2" "$3" $((SECONDS - $1)); }

# while_ours PID SECONDS COMMAND...: runs the command every SECONDS for as long as the process is this script's child;
# a TERM ends it, its sleep with it: every child is ended, as a TERM between starting a sleep and naming it would
# leave that sleep behind.
while_ours() {
  local nap=""
  trap 'snapshot; kill -TERM ${kids[$BASHPID]:-} 2>/dev/null; exit 0' TERM
  while sleep "$2" < /dev/null > /dev/null 2>&1 & nap=$!; wait "$nap"; ours "$1"; do "${@:3}"; done
}

# proc PID: sets `stat` to the fields of the process's /proc/PID/stat after its name: [0] its state, [1] its parent,
# [2] its process group, [19] its start; false when there is no such process
proc() {
  local line
  { read -r line < "/proc/$1/stat"; } 2> /dev/null || return 1
  stat=(${line##*) })
}

# alive PID[:START]...: whether any of the processes is there, not counting those that ended and wait for their
# parents, nor, where its start is given, a later process that took its number
alive() {
  local p
  for p; do
    proc "${p%%:*}" && [ "${stat[0]}" != Z ] && [[ $p != *:* || ${p#*:} == "${stat[19]}" ]] && return 0
  done
  return 1
}

# whether the process is still this script's child: not once the script is gone, even while it waits to be reaped
ours() { proc "$1" && [ "${stat[1]}" = $$ ]; }

# snapshot: the `group` and `begun` (start) of every process there but those that ended, the `kids` of each and the
# `members` of each process group, by process id
snapshot() {
  local dir p f
  if [ -z "${stat_fields:-}" ]; then
    proc $$
    stat_fields=$((${#stat[@]} + 2))
  fi
  group=() begun=() kids=() members=()
  for dir in /proc/[0-9]*; do
    { read -r -a f < "$dir/stat"; } 2> /dev/null || continue
    # a name with spaces splits into more fields
    if ((${#f[@]} != stat_fields)); then
      proc "${dir#/proc/}" || continue
      f=("${dir#/proc/}" name "${stat[@]}")
    fi
    [ "${f[2]}" != Z ] || continue
    p=${f[0]}
    group[$p]=${f[4]} begun[$p]=${f[21]}
    kids[${f[3]}]+=" $p"
    members[${f[4]}]+=" $p"
  done
}

# whether the process is the compiler server, which serves later builds too
compiler_server() {
  local arg args=()
  { mapfile -d '' -t -n 3 args < "/proc/$1/cmdline"; } 2> /dev/null
  for arg in "${args[@]}"; do [[ ${arg##*/} != VBCSCompiler* ]] || return 0; done
  return 1
}

# whether the process carries the run's mark: TMPDIR in the run's folder
marked() {
  local env=() var
  { mapfile -d '' -t env < "/proc/$1/environ"; } 2> /dev/null || return 1
  for var in "${env[@]}"; do [[ $var != "TMPDIR=$work/"* ]] || return 0; done
  return 1
}

# run_group GROUP [START] (after a snapshot): sets `held` to the members of a group of the run but the compiler
# server, and `whole` when the group holds none; false when none is left, or when START, the start of the process that
# led it, is given and a later process has taken its number (and so the group's)
run_group() {
  local p
  held=() whole=1
  [ -n "${members[$1]:-}" ] || return 1
  [ -z "${2:-}" ] || [ -z "${begun[$1]:-}" ] || [ "${begun[$1]}" = "$2" ] || return 1
  for p in ${members[$1]}; do
    if compiler_server "$p"; then whole=""; else held+=("$p"); fi
  done
  ((${#held[@]}))
}

# signal_group SIGNAL GROUP [START] (after a snapshot): signals a group of the run whole at once, so that nothing it
# forks meanwhile is missed; one that holds the compiler server member by member, sparing it. False when none is left.
signal_group() {
  run_group "$2" "${3:-}" || return 1
  if [ -n "$whole" ]; then kill "-$1" -- "-$2"; else kill "-$1" "${held[@]}"; fi 2> /dev/null
  return 0
}

# signal_groups SIGNAL GROUP...: signals those of the groups the run started that are still there
signal_groups() {
  local g sig=$1
  shift
  snapshot
  for g; do signal_group "$sig" "$g" "${groups[$g]}"; done
}

# run_left: sets `found` to the process groups of the run still there (each with its leader's start where known) and
# `left` to the other processes of the run but this script and the compiler server: the groups it started, those of
# what carries its mark and started since this script (as test.sh's, or a step's that left its group), and what
# carries its mark in this script's own group, which holds the caller's processes too
run_left() {
  local p g
  snapshot
  found=() left=()
  for g in "${!groups[@]}"; do found[$g]=${groups[$g]}; done
  for p in "${!begun[@]}"; do
    ((p != $$ && ${begun[$p]} >= ${begun[$$]})) || continue
    g=${group[$p]}
    [ -z "${found[$g]+set}" ] && marked "$p" || continue
    if [ "$g" != "${group[$$]}" ]; then found[$g]=""; elif ! compiler_server "$p"; then left+=("$p"); fi
  done
}

# Ends every process of the run but the compiler server: its groups are killed whole, then what is left, looked for
# again until none is (10 s at most).
end_all() {
  local i g any
  {
    for ((i = 0; i < 200; i++)); do
      run_left
      any=""
      for g in "${!found[@]}"; do ! signal_group KILL "$g" "${found[$g]}" || any=1; done
      ((${#left[@]} == 0)) || { kill -KILL "${left[@]}"; any=1; }
      [ -n "$any" ] || break
      sleep 0.05
    done
    wait
  } 2> /dev/null
}

# Ctrl-C, a signal to stop (to this script alone too, as a CI runner's cancel sends it), or an output closed (as by
# `| head`): the running step is cancelled as Ctrl-C cancels it, its group sent SIGINT, and the run's other groups are
# killed at once (a job run --at-once too). What is left of the step a second after the signal is killed (dotnet
# format, cancelled, waits many seconds for its worker), with everything else of the run, so the run ends within 2 s.
# Its folder goes, and `stopped` says so in one line.
stop_run() { # signal exit-code
  trap '' INT TERM HUP PIPE
  set +m
  # the shell's notes on the jobs it kills, and a closed output, say nothing
  exec 2> /dev/null
  # the grace counts from the signal, in microseconds
  local until=$((${EPOCHREALTIME/[.,]/} + 1000000)) g cancel="" others=() line=""
  # a job started just before the signal, its group not yet recorded
  [ -z "${!:-}" ] || [ -n "${groups[$!]:-}" ] || record $!
  # the line is made while the run's files are there
  out line stopped "$1"
  [ -n "$at_once" ] || cancel=$job
  for g in "${!groups[@]}"; do [ "$g" = "$cancel" ] || others+=("$g"); done
  [ -z "$cancel" ] || signal_groups INT "$cancel"
  ((${#others[@]} == 0)) || signal_groups KILL "${others[@]}"
  # the folder goes while the rest ends (a disk that discards what is freed takes its time); the rm carries no mark
  TMPDIR=$outer rm -rf "$work" &
  if [ -n "$cancel" ]; then
    while ((${EPOCHREALTIME/[.,]/} < until)); do
      snapshot
      run_group "$cancel" "${groups[$cancel]}" || break
      sleep 0.05
    done
  fi
  end_all
  # again, for what a cancelled process wrote since
  [ ! -e "$work" ] || rm -rf "$work"
  trap - EXIT
  echo "$line"
  # a shell or script that ran this one stops too on Ctrl-C, as it would if this one had not caught it
  if [ "$1" = SIGINT ]; then trap - INT; kill -INT $$; fi
  exit "$2"
}
