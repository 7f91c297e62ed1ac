# shellcheck shell=bash
# What test.sh and .ci/run share: their usage, a run's own temporary folder, its steps run as jobs that tell their
# seconds, and the end of every process of the run when a signal stops it. A script that sources this defines
# `stopped SIGNAL`, its one line for a run stopped by a signal. Processes are read from /proc (Linux), not by ps or
# pgrep.
#
# Bash (5.2) may run a pending trap while it parses a command or process substitution, and then fails to parse the
# trap ("unexpected EOF while looking for matching `)'"), losing the signal: a shell here that traps a signal runs
# neither once its trap is set, and reads what it needs through a file (`out`) or from /proc with builtins.

job="" at_once="" step=starting
declare -A parent=() group=() begun=() kids=()

# usage SCRIPT: prints the script's header, the comment block at its top
usage() { awk 'NR > 1 { if (!/^#/) exit; sub(/^# ?/, ""); print }' "$1"; }

# refuse SCRIPT MESSAGE: a usage error (exit 2)
refuse() {
  echo "$1: $2 (--help says how to use it)" >&2
  exit 2
}

# start_run NAME: the run's folder ($work, NAME.XXXXXX in the caller's temporary folder), removed at its end, whose
# tmp/ holds every temporary file of the run, its builds' included; and the traps that stop it. MSBuild's nodes end
# with their build and the MSBuild server is not used: either would outlive the run with the removed folder as its
# TMPDIR and serve later builds. The compiler server stays: each compilation brings it the caller's temporary folder.
start_run() {
  local start
  if ! proc $$; then
    echo "${0##*/}: no /proc here: it runs on Linux" >&2
    exit 1
  fi
  start=${stat[19]}
  remove_gone "$1"
  work=$(mktemp -d "${TMPDIR:-/tmp}/$1.XXXXXX")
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
  for dir in "${TMPDIR:-/tmp}/$1".??????; do
    [ ! -L "$dir" ] && [ -d "$dir" ] && [ -O "$dir" ] && [ ! -L "$dir/run" ] && [ -f "$dir/run" ] || continue
    { read -r pid start < "$dir/run"; } 2>/dev/null || continue
    [[ $pid =~ ^[0-9]+$ && $start =~ ^[0-9]+$ ]] && ! alive "$pid:$start" || continue
    rm -rf -- "$dir" 2>/dev/null
  done
}

# as_job [--at-once] [-o FILE] COMMAND...: runs the command as a job ($job while it runs), so that a signal's trap
# runs at once, with its output to FILE if given. It takes Ctrl-C as it would in the foreground; with --at-once a stop
# kills it at once instead (as test.sh, whose files all go with the run's). Returns its exit code.
as_job() {
  at_once=""
  if [ "$1" = --at-once ]; then at_once=1; shift; fi
  if [ "$1" = -o ]; then
    (trap - INT; exec "${@:3}") > "$2" 2>&1 &
  else
    (trap - INT; exec "$@") &
  fi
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
  (while_ours "$BASHPID" 10 printf_since "$started" '  %s: %d s\n' "$step") &
  ticker=$!
  as_job ${held:+-o "$held"} "$@"
  rc=$?
  kill "$ticker" 2>/dev/null
  wait "$ticker" 2>/dev/null
  [ -z "$held" ] || cat "$held"
  printf_since "$started" '  %s: ended after %d s\n' "$step"
  return "$rc"
}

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
  { read -r line < "/proc/$1/stat"; } 2>/dev/null || return 1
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

# snapshot: the `parent`, `group` and `begun` (start) of every process there, and the `kids` of each, by process id
snapshot() {
  local dir p f
  if [ -z "${stat_fields:-}" ]; then
    proc $$
    stat_fields=$((${#stat[@]} + 2))
  fi
  parent=() group=() begun=() kids=()
  for dir in /proc/[0-9]*; do
    { read -r -a f < "$dir/stat"; } 2>/dev/null || continue
    # a name with spaces splits into more fields
    if ((${#f[@]} != stat_fields)); then
      proc "${dir#/proc/}" || continue
      f=("${dir#/proc/}" name "${stat[@]}")
    fi
    [ "${f[2]}" != Z ] || continue
    p=${f[0]}
    parent[$p]=${f[3]} group[$p]=${f[4]} begun[$p]=${f[21]}
    kids[${f[3]}]+=" $p"
  done
}

# whether the process is the compiler server, which serves later builds too
compiler_server() {
  local arg args=()
  { mapfile -d '' -t -n 3 args < "/proc/$1/cmdline"; } 2>/dev/null
  for arg in "${args[@]}"; do [[ ${arg##*/} != VBCSCompiler* ]] || return 0; done
  return 1
}


# strays: sets `strays` to the processes of the snapshot that are the run's, started since this script with the run's
# TMPDIR in their environment, but no longer descend from it, their parent having ended
strays() {
  local p q env=() var
  strays=()
  for p in "${!begun[@]}"; do
    ((${begun[$p]} >= ${begun[$$]})) || continue
    for ((q = p; q > 1 && q != $$; q = ${parent[$q]:-0})); do :; done
    ((q != $$)) || continue
    { mapfile -d '' -t env < "/proc/$p/environ"; } 2>/dev/null || continue
    for var in "${env[@]}"; do
      if [[ $var == "TMPDIR=$work/"* ]]; then
        strays+=("$p")
        break
      fi
    done
  done
}

# freeze_run: sets `frozen` to every process of the run but this script and the compiler server, which stays: what
# this script started, with all they started, then the strays, each as PID:START. All are stopped, each before its
# children are listed, so that none starts another unseen.
freeze_run() {
  local -A got=()
  local p q i todo more=1
  snapshot
  todo=(${kids[$$]:-})
  while ((${#todo[@]} || more)); do
    for ((i = 0; i < ${#todo[@]}; i++)); do
      p=${todo[i]}
      [ -z "${got[$p]:-}" ] && [ -n "${begun[$p]:-}" ] || continue
      got[$p]=${begun[$p]}
      todo+=(${kids[$p]:-})
    done
    ((${#got[@]} == 0)) || kill -STOP "${!got[@]}" 2>/dev/null
    # what they started before they stopped; the strays once the rest is stopped, as a walk under load is slow
    snapshot
    todo=()
    if ((more)); then
      strays
      todo=("${strays[@]}")
      more=0
    fi
    for p in "${!got[@]}"; do
      if [ "${begun[$p]:-}" != "${got[$p]}" ]; then
        # ended; a process that took its number since is let go on
        unset 'got[$p]'
        [ -z "${begun[$p]:-}" ] || kill -CONT "$p" 2>/dev/null
        continue
      fi
      for q in ${kids[$p]:-}; do [ -n "${got[$q]:-}" ] || todo+=("$q"); done
    done
  done
  frozen=()
  for p in "${!got[@]}"; do
    if compiler_server "$p"; then kill -CONT "$p" 2>/dev/null; else frozen+=("$p:${got[$p]}"); fi
  done
}

# gone PID:START...: returns once none of the processes is there (10 s at most)
gone() {
  local i
  for ((i = 0; i < 200; i++)); do
    alive "$@" || return 0
    sleep 0.05
  done
}

# Ends every process of the run (but the compiler server) at once; returns once all are gone.
end_all() {
  freeze_run
  ((${#frozen[@]})) || return 0
  kill -KILL "${frozen[@]%%:*}" 2>/dev/null
  wait
  gone "${frozen[@]}"
}

# Ctrl-C, a signal to stop (to this script alone too, as a CI runner's cancel sends it), or an output closed (as by
# `| head`): the whole run is stopped, then the running step cancelled as Ctrl-C cancels it: what the job started, and
# the strays, that are in this script's process group (a group of its own takes no Ctrl-C from a terminal) get SIGINT
# and go on. The other processes of the run are killed at once (a job run --at-once whole), and what is left of the
# step a second after the signal (dotnet format, cancelled, waits many seconds for its worker), so the run ends within
# 2 s. Its folder goes, and `stopped` says so in one line.
stop_run() { # signal exit-code
  trap '' INT TERM HUP PIPE
  set +m
  # the shell's notes on the jobs it kills, and a closed output, say nothing
  exec 2>/dev/null
  # the grace counts from the signal, in microseconds
  local until=$((${EPOCHREALTIME/[.,]/} + 1000000)) p q cancelled=() rest=()
  # a job in a group of its own stops whole at once, before the walk
  jobs -pr > "$work/jobs"
  while read -r p; do kill -STOP -- "-$p"; done < "$work/jobs"
  freeze_run
  for p in "${frozen[@]}"; do
    # the step, what the job started and the strays, in this script's process group, as a terminal's Ctrl-C finds it
    for ((q = ${p%%:*}; q > 1 && q != $$ && q != ${job:-0}; q = ${parent[$q]:-0})); do :; done
    if ((q != $$)) && [ -z "$at_once" ] && [ "${group[${p%%:*}]}" = "${group[$$]}" ]; then
      cancelled+=("$p")
    else
      rest+=("$p")
    fi
  done
  if ((${#cancelled[@]})); then
    kill -INT "${cancelled[@]%%:*}"
    kill -CONT "${cancelled[@]%%:*}"
  fi
  # the folder goes while the rest ends (a disk that discards what is freed takes its time)
  rm -rf "$work" &
  ((${#rest[@]} == 0)) || kill -KILL "${rest[@]%%:*}"
  if ((${#cancelled[@]})); then
    while ((${EPOCHREALTIME/[.,]/} < until)) && alive "${cancelled[@]}"; do sleep 0.05; done
    # what is left of the step, with what it started since
    freeze_run
    ((${#frozen[@]} == 0)) || kill -KILL "${frozen[@]%%:*}"
    rest+=("${frozen[@]}")
  fi
  wait
  gone "${rest[@]}"
  # again, for what a cancelled process wrote since
  [ ! -e "$work" ] || rm -rf "$work"
  trap - EXIT
  stopped "$1"
  # a shell or script that ran this one stops too on Ctrl-C, as it would if this one had not caught it
  if [ "$1" = SIGINT ]; then trap - INT; kill -INT $$; fi
  exit "$2"
}
