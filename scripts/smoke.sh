#!/usr/bin/env bash
# Opens the real program in a real window under Xvfb, drives it with mouse and keys, takes a screenshot
# and checks that it ends cleanly.
set -euo pipefail
cd "$(dirname "$0")/.."
export AVALONIA_TELEMETRY_OPTOUT=1
out=artifacts/screens/smoke
mkdir -p "$out"
data=$(mktemp -d)
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1024x900x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $app 2>/dev/null || true; kill $xvfb 2>/dev/null || true; rm -rf "$data"' EXIT
export DISPLAY=$display
for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done

dotnet build src/Arkenza.Desktop -c Debug --no-restore -v q >/dev/null
dotnet src/Arkenza.Desktop/bin/Debug/net10.0/Arkenza.Desktop.dll --dataFolder "$data" >"$out/app.log" 2>&1 &
app=$!

window=""
for _ in $(seq 300); do
  window=$(xdotool search --name '^Arkenza' 2>/dev/null | head -n1 || true)
  [ -n "$window" ] && break
  kill -0 $app 2>/dev/null || { echo "smoke: the app ended before its window opened"; cat "$out/app.log"; exit 1; }
  sleep 0.1
done
[ -n "$window" ] || { echo "smoke: no window"; cat "$out/app.log"; exit 1; }
sleep 2
import -window root "$out/start.png"

# Steps grow with the app; each one is a name for the log and an xdotool command line.
if [ -f scripts/smoke.steps ]; then
  while IFS='|' read -r name cmd; do
    [ -z "$name" ] && continue
    echo "smoke: $name"
    eval "xdotool $cmd"
    sleep 1.5
    import -window root "$out/$name.png"
  done < scripts/smoke.steps
fi

kill -0 $app 2>/dev/null || { echo "smoke: the app died"; cat "$out/app.log"; exit 1; }
xdotool windowclose "$window" 2>/dev/null || xdotool key --window "$window" alt+F4
for _ in $(seq 100); do kill -0 $app 2>/dev/null || break; sleep 0.1; done
if kill -0 $app 2>/dev/null; then echo "smoke: the app did not end after its window closed"; exit 1; fi
wait $app || { code=$?; echo "smoke: the app ended with $code"; cat "$out/app.log"; exit 1; }
echo "smoke: 1 passed, 0 failed"
