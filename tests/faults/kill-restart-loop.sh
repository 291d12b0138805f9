#!/usr/bin/env bash
# Kill-and-restart loop under a flapping sound server: the game is started, SIGKILLed at a random moment
# of its start-up or lobby, and started again, while a private PulseAudio server is killed and restarted
# beside it. Counts the runs that died by themselves (a crash, e.g. SIGSEGV = 139) and checks that the save
# is the same after the loop as before it. Bounded: stops after KILLS kills or SECONDS_LIMIT seconds.
# Needs: Xvfb, pulseaudio, python3. Usage: tests/faults/kill-restart-loop.sh [path/to/Vexmoor.dll]
set -u
bin=${1:-src/Vexmoor/bin/Debug/net10.0/Vexmoor.dll}
kills=${KILLS:-100}
limit=${SECONDS_LIMIT:-150}
flap=${FLAP:-1}
work=$(mktemp -d /tmp/vexmoor-killloop-XXXXXX)
data=$work/data
export XDG_RUNTIME_DIR=$work/pa HOME=$work/pa
mkdir -p "$XDG_RUNTIME_DIR" "$data"
pulse_socket=$work/pa/native
export PULSE_SERVER=unix:$pulse_socket

# The server picks a free display number itself and reports it (no race with other X servers); it is
# stopped on every way out of this script, an interrupt or a failure too.
Xvfb -displayfd 3 -nolisten tcp -screen 0 1280x720x24 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; wait $xvfb 2>/dev/null; pa_kill 2>/dev/null;' EXIT
trap 'exit 130' INT TERM
for i in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
display=$(tr -dc 0-9 <"$work/display")
[ -n "$display" ] || { echo "Xvfb did not start"; exit 1; }
export DISPLAY=":$display"

pa_start() {
  pulseaudio -n --daemonize=yes --exit-idle-time=-1 --use-pid-file=yes \
    --load="module-native-protocol-unix auth-anonymous=1 socket=$pulse_socket" --load=module-null-sink \
    --log-target=file:$work/pa.log >/dev/null 2>&1
}
pa_kill() { local p; p=$(cat "$XDG_RUNTIME_DIR/pulse/pid" 2>/dev/null); [ -n "$p" ] && kill -9 "$p" 2>/dev/null; rm -f "$pulse_socket"; }
flapper() { while :; do pa_start; sleep 0.$((2 + RANDOM % 6)); pa_kill; sleep 0.$((1 + RANDOM % 4)); done; }

# A save to keep: one clean run writes it, then the best stage is raised by hand.
pa_start
timeout 60 dotnet "$bin" --frames 90 --data-dir "$data" >"$work/first.log" 2>&1
python3 - "$data/prefs.json" <<'PY'
import json, sys
p = sys.argv[1]; d = json.load(open(p)); d["_bestStage"] = 23; json.dump(d, open(p, "w"))
PY
cp "$data/prefs.json" "$work/before.json"
pa_kill

[ "$flap" = 1 ] && { flapper & flap_pid=$!; }
start=$(date +%s); n=0; crashes=0; other=0
while [ $n -lt "$kills" ] && [ $(( $(date +%s) - start )) -lt "$limit" ]; do
  dotnet "$bin" --data-dir "$data" >"$work/run.log" 2>&1 &
  pid=$!
  # Kill moments spread over start-up (audio opens about 0.3 s in) and the first seconds of the lobby.
  sleep "$(( (RANDOM % (${LIFE_MS:-1000} - 100)) + 100 ))e-3"
  if kill -0 $pid 2>/dev/null; then
    kill -9 $pid 2>/dev/null; wait $pid 2>/dev/null; n=$((n + 1))
  else
    wait $pid; rc=$?
    if [ $rc -ge 128 ]; then crashes=$((crashes + 1)); cp "$work/run.log" "$work/crash-$crashes.log"; echo "run $n: died by itself with $rc"; tail -3 "$work/run.log"
    else other=$((other + 1)); echo "run $n: exited by itself with $rc"; tail -2 "$work/run.log"; fi
  fi
done
[ "$flap" = 1 ] && { kill $flap_pid 2>/dev/null; wait $flap_pid 2>/dev/null; }
pa_kill

# The save after the loop, read by one more clean run: same best stage and gem lists as before.
timeout 60 dotnet "$bin" --frames 30 --data-dir "$data" >"$work/last.log" 2>&1; last=$?
same=$(python3 - "$work/before.json" "$data/prefs.json" <<'PY'
import json, sys
a = json.load(open(sys.argv[1])); b = json.load(open(sys.argv[2]))
keys = ["_bestStage", "_myItemSlotList", "_mySlotList", "_bossSlotList", "_playerPrefEx"]
print("yes" if all(a.get(k) == b.get(k) for k in keys) else "no: " + ",".join(k for k in keys if a.get(k) != b.get(k)))
PY
)
kill $xvfb 2>/dev/null; wait $xvfb 2>/dev/null
echo "kills=$n crashes=$crashes exited-by-themselves=$other seconds=$(( $(date +%s) - start )) last-run-exit=$last save-unchanged=$same flapping=$flap"
[ -z "${KEEP:-}" ] && rm -rf "$work" || echo "kept $work"
