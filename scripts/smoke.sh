#!/usr/bin/env bash
# Opens the real program in a real window under Xvfb, drives it with mouse and keys (scripts/smoke.steps), takes
# screenshots and checks that it ends cleanly when its window is closed. Ends with "smoke: N passed, N failed".
# scripts/smoke.sh [app]: the app is a published folder's Arkenza.Desktop (scripts/publish.sh) or its .dll; without
# one, the Debug build is built and run.
set -uo pipefail
cd "$(dirname "$0")/.."
export AVALONIA_TELEMETRY_OPTOUT=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out=artifacts/screens/smoke
mkdir -p "$out"
rm -f "$out"/*.png
data=$(mktemp -d)
passed=0
failed=0
app=""
xvfb=""
finish() {
  [ -n "$app" ] && kill "$app" 2>/dev/null
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null
  rm -rf "$data"
}
trap finish EXIT
pass() { echo "smoke: ok   $1"; passed=$((passed + 1)); }
fail() { echo "smoke: FAIL $1"; failed=$((failed + 1)); }
report() { echo "smoke: $passed passed, $failed failed"; [ "$failed" -eq 0 ]; exit $?; }
# A failure that leaves nothing to drive: show the app's output and stop.
give_up() { fail "$1"; sed 's/^/  app: /' "$out/app.log"; report; }

target=${1:-}
if [ -z "$target" ]; then
  dotnet build src/Arkenza.Desktop -c Debug -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; fail "build"; report; }
  target=src/Arkenza.Desktop/bin/Debug/net10.0/Arkenza.Desktop.dll
fi
[ -f "$target" ] || { fail "no app at $target"; report; }
run=("$target")
case "$target" in *.dll) run=(dotnet "$target") ;; esac

# Xvfb picks a free display and writes its number to the pipe.
exec 3< <(Xvfb -displayfd 1 -nolisten tcp -screen 0 1024x900x24 2>/dev/null & echo $!)
read -r xvfb <&3
read -r -t 20 number <&3 || { fail "Xvfb did not start"; report; }
export DISPLAY=":$number"

"${run[@]}" --dataFolder "$data" >"$out/app.log" 2>&1 </dev/null &
app=$!

window=""
for _ in $(seq 300); do
  window=$(xdotool search --onlyvisible --name '^Arkenza' 2>/dev/null | head -n1)
  [ -n "$window" ] && break
  kill -0 "$app" 2>/dev/null || give_up "the app ended before its window opened"
  sleep 0.1
done
[ -n "$window" ] || give_up "no window within 30 s"
title=$(xdotool getwindowname "$window")
case "$title" in *"demo town"*) pass "window \"$title\" opened" ;; *) fail "window title \"$title\" does not name the demo town" ;; esac
grep -q "the demo town answers at http://127.0.0.1:" "$out/app.log" && pass "demo town started" || fail "demo town started"

# Waits until the window has drawn something other than one flat colour, or 10 s.
for _ in $(seq 50); do
  import -window "$window" "$out/start.png" 2>/dev/null && [ "$(identify -format '%k' "$out/start.png")" -gt 1 ] && break
  sleep 0.2
done
size=$(identify -format '%wx%h' "$out/start.png" 2>/dev/null)
[ "$size" = "412x846" ] && pass "screenshot start.png ($size)" || fail "screenshot start.png is \"$size\", not the 412x846 window"

# Waits up to 30 s for the app's log to print $2 after its line $1.
logged() {
  for _ in $(seq 150); do
    tail -n +"$(($1 + 1))" "$out/app.log" | grep -qF -- "$2" && return 0
    kill -0 "$app" 2>/dev/null || return 1
    sleep 0.2
  done
  return 1
}

while IFS='|' read -r name cmd expect; do
  case "$name" in ''|'#'*) continue ;; esac
  before=$(wc -l <"$out/app.log")
  # shellcheck disable=SC2086 # the step's words are xdotool's arguments
  xdotool ${cmd//%W/$window} || give_up "$name: xdotool failed"
  if [ -n "$expect" ]; then
    logged "$before" "$expect" || { import -window "$window" "$out/$name.png" 2>/dev/null; give_up "$name: the log did not say \"$expect\""; }
  fi
  if sleep 0.5 && kill -0 "$app" 2>/dev/null && import -window "$window" "$out/$name.png"; then
    pass "$name"
  else
    give_up "$name"
  fi
done < scripts/smoke.steps

xdotool windowclose "$window"
for _ in $(seq 50); do kill -0 "$app" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$app" 2>/dev/null; then
  fail "the app still runs 5 s after its window closed"
else
  wait "$app"
  code=$?
  app=""
  [ "$code" -eq 0 ] && pass "closed with exit code 0" || fail "closed with exit code $code"
fi
report
