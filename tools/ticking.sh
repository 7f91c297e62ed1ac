# shellcheck shell=bash
# What test.sh and .ci/run share: a run's own temporary folder, its steps run as jobs that tell their seconds, and
# the end of every process of the run when a signal stops it. A script that sources this defines `stopped SIGNAL`,
# its one line for a run stopped by a signal.
#
# Bash (5.2) may run a pending trap while it parses a command or process substitution, and then fails to parse the
# trap ("unexpected EOF while looking for matching `)'"), losing the signal: a shell here that traps a signal runs
# neither once its trap is set, and reads what it needs through a file (`out`).

job="" step=starting

# start_run NAME: the run's folder ($work, NAME.XXXXXX in the caller's temporary folder), removed at its end, whose
# tmp/ holds every temporary file of the run, its builds' included; and the traps that stop it. MSBuild's nodes end
# with their build and the MSBuild server is not used: either would outlive the run with the removed folder as its
# TMPDIR and serve later builds. The compiler server stays: each compilation brings it the caller's temporary folder.
start_run() {
  work=$(mktemp -d "${TMPDIR:-/tmp}/$1.XXXXXX")
  mkdir "$work/tmp"
  export TMPDIR=$work/tmp MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
  trap 'stop_run SIGINT 130' INT
  trap 'stop_run SIGTERM 143' TERM
  trap 'stop_run SIGHUP 129' HUP
  trap 'stop_run SIGPIPE 141' PIPE
  trap 'end_all; rm -rf "$work"' EXIT
}

# as_job [-o FILE] COMMAND...: runs the command as a job ($job while it runs), so that a signal's trap runs at once,
# with its output to FILE if given. It takes Ctrl-C as it would in the foreground. Returns its exit code.
as_job() {
  if [ "$1" = -o ]; then
    (trap - INT; exec "${@:3}") > "$2" 2>&1 &
  else
    (trap - INT; exec "$@") &
  fi
  job=$!
  wait "$job"
  set -- $?
  job=""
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
  trap 'pkill -TERM -P $BASHPID 2>/dev/null; exit 0' TERM
  while sleep "$2" < /dev/null > /dev/null 2>&1 & nap=$!; wait "$nap"; ours "$1"; do "${@:3}"; done
}

# whether the process is still this script's child: not once the script is gone, even while it waits to be reaped
ours() { ps -o ppid= -p "$1" | grep -qx " *$$"; }

# whether any of the processes is there, not counting those that ended and wait for their parents
running() { ps -o stat= -p "$1" | grep -qv '^Z'; }

# family PID...: sets `family` to the processes and all they started, each stopped before its children are listed, so
# that none starts another unseen
family() {
  local new=("$@")
  family=()
  while ((${#new[@]})); do
    kill -STOP "${new[@]}" 2>/dev/null
    family+=("${new[@]}")
    new=($(pgrep -P "$(IFS=,; echo "${new[*]}")"))
  done
}

# Ends the run's jobs but those named: a job in a process group of its own whole, any other with its children;
# returns once all are gone.
end_all() { # pid...
  local roots=() all=() i p list
  for p in $(jobs -pr); do [[ " $* " == *" $p "* ]] || roots+=("$p"); done
  ((${#roots[@]})) || return 0
  for p in "${roots[@]}"; do kill -STOP -- "-$p"; done 2>/dev/null
  family "${roots[@]}"
  all=("${family[@]}")
  for p in "${roots[@]}"; do kill -KILL -- "-$p"; done 2>/dev/null
  kill -KILL "${all[@]}" 2>/dev/null
  wait "${roots[@]}"
  for ((i = 0; i < 100; i++)); do
    list=$(IFS=,; echo "${all[*]},$(pgrep -d, -g "$(IFS=,; echo "${roots[*]}")")")
    running "${list%,}" || break
    sleep 0.1
  done
}

# Ctrl-C, a signal to stop (to this script alone too, as a CI runner's cancel sends it), or an output closed (as by
# `| head`): the running step is cancelled as Ctrl-C cancels it, every process of it at once, the other processes of
# the run end, and what is left of the step after a second is killed (dotnet format, cancelled, waits many seconds
# for its worker), so the run ends about a second after the signal. Its folder goes, and `stopped` says so in one line.
stop_run() { # signal exit-code
  trap '' INT TERM HUP PIPE
  set +m
  # the shell's notes on the jobs it kills, and a closed output, say nothing
  exec 2>/dev/null
  # the grace counts from the signal, in microseconds
  local until=$((${EPOCHREALTIME/[.,]/} + 1000000)) cancelled=()
  if [ -n "$job" ]; then
    family "$job"
    cancelled=("${family[@]}")
    kill -INT "${cancelled[@]}"
    kill -CONT "${cancelled[@]}"
  fi
  end_all "$job"
  while ((${#cancelled[@]} && ${EPOCHREALTIME/[.,]/} < until)) && running "$(IFS=,; echo "${cancelled[*]}")"; do sleep 0.05; done
  if ((${#cancelled[@]})); then
    # only those still there, and what they started since
    family $(ps -o pid= -p "$(IFS=,; echo "${cancelled[*]}")")
    ((${#family[@]} == 0)) || kill -KILL "${family[@]}"
  fi
  end_all
  rm -rf "$work"
  trap - EXIT
  stopped "$1"
  # a shell or script that ran this one stops too on Ctrl-C, as it would if this one had not caught it
  if [ "$1" = SIGINT ]; then trap - INT; kill -INT $$; fi
  exit "$2"
}
