#!/usr/bin/env bash
# The sound server dies while the game plays: a private PulseAudio server is SIGKILLed a few seconds into an
# autoplayed run of FRAMES frames. The game must finish, save and exit by itself (the close of its audio
# device is bounded). Prints one line per run. Needs: Xvfb, pulseaudio. Usage: sound-server-death.sh [DLL] [RUNS]
set -u
bin=${1:-src/Vexmoor/bin/Debug/net10.0/Vexmoor.dll}
runs=${2:-5}
work=$(mktemp -d /tmp/vexmoor-sounddeath-XXXXXX)
export XDG_RUNTIME_DIR=$work/pa HOME=$work/pa
mkdir -p "$XDG_RUNTIME_DIR"
sock=$work/pa/native
export PULSE_SERVER=unix:$sock
# The server picks a free display number itself and reports it (no race with other X servers); it is
# stopped on every way out of this script, an interrupt or a failure too.
Xvfb -displayfd 3 -nolisten tcp -screen 0 1280x720x24 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; wait $xvfb 2>/dev/null; kill -9 "$(cat "$XDG_RUNTIME_DIR/pulse/pid" 2>/dev/null)" 2>/dev/null;' EXIT
trap 'exit 130' INT TERM
for i in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
display=$(tr -dc 0-9 <"$work/display")
[ -n "$display" ] || { echo "Xvfb did not start"; exit 1; }
export DISPLAY=":$display"
held=0; crashed=0
for r in $(seq "$runs"); do
  pulseaudio -n --daemonize=yes --exit-idle-time=-1 --use-pid-file=yes \
    --load="module-native-protocol-unix auth-anonymous=1 socket=$sock" --load=module-null-sink >/dev/null 2>&1
  data=$(mktemp -d "$work/data-XXXX")
  t0=$(date +%s.%N)
  timeout "${LIMIT:-60}" dotnet "$bin" --frames "${FRAMES:-600}" --autoplay --seed "$r" --data-dir "$data" >"$data/out.log" 2>&1 &
  pid=$!
  sleep "$((2 + RANDOM % 4))"
  kill -9 "$(cat "$XDG_RUNTIME_DIR/pulse/pid" 2>/dev/null)" 2>/dev/null; rm -f "$sock"
  wait $pid; rc=$?
  secs=$(python3 -c "import time; print(f'{time.time() - $t0:.1f}')")
  [ $rc -eq 0 ] && held=$((held + 1))
  [ $rc -ge 128 ] && [ $rc -ne 124 ] && crashed=$((crashed + 1))
  echo "run $r: exit=$rc seconds=$secs saved=$([ -f "$data/prefs.json" ] && echo yes || echo no) $(grep -ho 'the audio device did not close[^;]*' "$data/out.log" | head -1)"
done
kill $xvfb 2>/dev/null; wait $xvfb 2>/dev/null
echo "runs=$runs exited-cleanly=$held crashed=$crashed (exit 124 = still running at the limit: a hang)"
[ -z "${KEEP:-}" ] && rm -rf "$work" || echo "kept $work"
