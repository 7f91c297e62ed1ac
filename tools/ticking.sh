# shellcheck shell=bash
# ticking STEP COMMAND...: runs the command with its output as it comes and, while it runs, prints a line every 10 s
# naming the step and its seconds, then one as it ends. Returns the command's exit code.
ticking() {
  local step=$1 start=$SECONDS rc ticker
  shift
  (
    nap=""
    trap 'kill $nap 2>/dev/null; exit 0' TERM
    while :; do
      sleep 10 </dev/null >/dev/null 2>&1 &
      nap=$!
      wait "$nap"
      # a script stopped by Ctrl-C leaves no ticker behind
      kill -0 $$ 2>/dev/null || exit 0
      printf '  %s: %d s\n' "$step" $((SECONDS - start))
    done
  ) &
  ticker=$!
  "$@"
  rc=$?
  kill "$ticker" 2>/dev/null
  wait "$ticker" 2>/dev/null
  printf '  %s: ended after %d s\n' "$step" $((SECONDS - start))
  return "$rc"
}
