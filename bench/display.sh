# Sourced by the benchmarks that draw in a window. Without DISPLAY, start_display starts a private Xvfb on a
# free display number and exports DISPLAY; its pid is left in xvfb_pid for the caller's EXIT trap.
# start_display optional: go on without a window when Xvfb is not installed (DISPLAY stays unset).
xvfb_pid=""
start_display() {
  [ -n "${DISPLAY:-}" ] && return 0
  if ! command -v Xvfb >/dev/null; then
    [ "${1:-}" = optional ] && return 0
    echo "Xvfb is missing (apt-get install xvfb)" >&2
    exit 1
  fi
  local n=90
  while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
  export DISPLAY=":$n"
}
