#!/usr/bin/env bash
# Every figure of docs/performance.md, side by side in one run:  bash bench/figures.sh
# Needs Xvfb for the window figures; uses a PulseAudio null sink of its own when pulseaudio exists,
# so the game opens a sound device as it would on a desktop.
set -euo pipefail
cd "$(dirname "$0")/.."
export LB_BUILD_ROOT="${LB_BUILD_ROOT:-/tmp/build-bench}"
runs="${STARTUP_RUNS:-10}"

dotnet build -c Release bench -nologo -v q >/dev/null
dotnet build -c Release src/Desktop -nologo -v q >/dev/null
game="$LB_BUILD_ROOT/bin/Desktop/Release/net10.0/LittleBaker"
bench="$LB_BUILD_ROOT/bin/Bench/Release/net10.0/LittleBaker.Bench"

echo "== machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg), $(date -u +%FT%TZ)"

echo "== engine and shipped screens, in process (dotnet run -c Release --project bench)"
"$bench" all

echo "== headless playthroughs as whole processes (LittleBaker --headless --play FILE)"
for f in full-cake1 full-cake2; do
  for i in 1 2 3; do
    /usr/bin/time -f "$f.play: %e s wall, max RSS %M KB" "$game" --headless --play "content/playthroughs/$f.play" 2>&1 >/dev/null | tail -1
  done
done

tmp="$(mktemp -d)"
pulse_pid=""
cleanup() { [[ -n "$pulse_pid" ]] && kill "$pulse_pid" 2>/dev/null || true; rm -rf "$tmp"; }
trap cleanup EXIT
if command -v pulseaudio >/dev/null; then
  export XDG_RUNTIME_DIR="$tmp/xdg"; mkdir -p "$XDG_RUNTIME_DIR"; chmod 700 "$XDG_RUNTIME_DIR"
  pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit \
    --load="module-native-protocol-unix" --load="module-null-sink sink_name=bench_sink" >"$tmp/pulse.log" 2>&1 &
  pulse_pid=$!
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.2; done
  pactl set-default-sink bench_sink >/dev/null 2>&1 || true
fi

export GAME="$game" BENCH="$bench" RUNS="$runs"
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  echo "== start-up under Xvfb, alternate runs (LittleBaker.Bench startup GAME $RUNS)"
  "$BENCH" startup "$GAME" "$RUNS"
  echo "== peak memory of the window over a full playthrough (/usr/bin/time -v LittleBaker --play full-cake1.play)"
  /usr/bin/time -v "$GAME" --play content/playthroughs/full-cake1.play 2>"'"$tmp"'/time.txt" >/dev/null
  echo "exit $?, $(grep -E "Maximum resident|Elapsed" "'"$tmp"'/time.txt" | sed "s/^[[:space:]]*//" | paste -sd";" -)"
'
