#!/usr/bin/env bash
# Every figure of docs/performance.md in one run:  bash bench/figures.sh [BEFORE]
# With BEFORE (a commit), that commit is built beside this work tree, with this tree's bench, and
# every figure is taken of both in the same run, turn about, so the two can be set side by side.
# Needs Xvfb for the window figures; uses a PulseAudio null sink of its own when pulseaudio exists,
# so the game opens a sound device as it would on a desktop.
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$PWD"
export LB_BUILD_ROOT="${LB_BUILD_ROOT:-/tmp/build-bench}"
export LB_CONTENT="$repo/content"
runs="${STARTUP_RUNS:-10}"
cpu_runs="${CPU_RUNS:-3}"
before_rev="${1:-}"

tmp="$(mktemp -d)"
pulse_pid=""
cleanup() {
  [[ -n "$pulse_pid" ]] && kill "$pulse_pid" 2>/dev/null || true
  [[ -d "$tmp/before" ]] && git -C "$repo" worktree remove --force "$tmp/before" >/dev/null 2>&1 || true
  rm -rf "$tmp"
}
trap cleanup EXIT

dotnet build -c Release bench -nologo -v q >/dev/null
dotnet build -c Release src/Desktop -nologo -v q >/dev/null
# The new-process run takes the game's libraries as the game's build makes them (compiled ahead
# where the tree does that), in a bench built apart.
LB_BENCH_AHEAD=1 LB_BUILD_ROOT="$LB_BUILD_ROOT/ahead" dotnet build -c Release bench -nologo -v q >/dev/null
names=(after)
contents=("$repo/content")
games=("$LB_BUILD_ROOT/bin/Desktop/Release/net10.0/LittleBaker")
benches=("$LB_BUILD_ROOT/bin/Bench/Release/net10.0/LittleBaker.Bench")
firsts=("$LB_BUILD_ROOT/ahead/bin/Bench/Release/net10.0/LittleBaker.Bench")
if [[ -n "$before_rev" ]]; then
  git -C "$repo" worktree add --detach "$tmp/before" "$before_rev" >/dev/null 2>&1
  cp bench/*.cs bench/*.csproj "$tmp/before/bench/"
  (cd "$tmp/before" && LB_BUILD_ROOT="$tmp/build-before" dotnet build -c Release bench -nologo -v q >/dev/null \
    && LB_BUILD_ROOT="$tmp/build-before" dotnet build -c Release src/Desktop -nologo -v q >/dev/null \
    && LB_BENCH_AHEAD=1 LB_BUILD_ROOT="$tmp/build-before/ahead" dotnet build -c Release bench -nologo -v q >/dev/null)
  names=(before after)
  contents=("$tmp/before/content" "${contents[0]}")
  games=("$tmp/build-before/bin/Desktop/Release/net10.0/LittleBaker" "${games[0]}")
  benches=("$tmp/build-before/bin/Bench/Release/net10.0/LittleBaker.Bench" "${benches[0]}")
  firsts=("$tmp/build-before/ahead/bin/Bench/Release/net10.0/LittleBaker.Bench" "${firsts[0]}")
fi
probe="${benches[-1]}"

echo "== machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg), $(date -u +%FT%TZ)"
[[ -n "$before_rev" ]] && echo "== before: $(git -C "$repo" log -1 --format='%h %s' "$before_rev" | cut -c1-90)"
echo "== after:  $(git -C "$repo" log -1 --format='%h %s' HEAD | cut -c1-90)$(git -C "$repo" diff --quiet HEAD -- src bench content || echo ' (with changes not committed)')"

for i in "${!names[@]}"; do
  echo "== engine, in process, ${names[$i]} (LittleBaker.Bench engine)"
  LB_CONTENT="${contents[$i]}" "${benches[$i]}" engine
done
for i in "${!names[@]}"; do
  echo "== shipped screens' busiest moments, ${names[$i]} (LittleBaker.Bench screens)"
  LB_CONTENT="${contents[$i]}" "${benches[$i]}" screens
done
echo "== a new process's first playthrough, three processes each (LittleBaker.Bench firstrun)"
for round in 1 2 3; do
  for i in "${!names[@]}"; do
    echo "-- ${names[$i]}, process $round"
    LB_CONTENT="${contents[$i]}" "${firsts[$i]}" firstrun full-cake1.play
  done
done
echo "== headless playthroughs as whole processes (LittleBaker --headless --play FILE)"
for f in full-cake1 full-cake2; do
  for round in 1 2 3; do
    for i in "${!names[@]}"; do
      LB_CONTENT="${contents[$i]}" /usr/bin/time -f "${names[$i]} $f.play: %e s wall, max RSS %M KB" "${games[$i]}" --headless --play "${contents[$i]}/playthroughs/$f.play" 2>&1 >/dev/null | tail -1
    done
  done
done

if command -v pulseaudio >/dev/null; then
  export XDG_RUNTIME_DIR="$tmp/xdg"; mkdir -p "$XDG_RUNTIME_DIR"; chmod 700 "$XDG_RUNTIME_DIR"
  pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit \
    --load="module-native-protocol-unix" --load="module-null-sink sink_name=bench_sink" >"$tmp/pulse.log" 2>&1 &
  pulse_pid=$!
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.2; done
  pactl set-default-sink bench_sink >/dev/null 2>&1 || true
fi

# Each build reads its own content; the bench starts the games with the environment it has, so
# each game here is a small launcher that sets it.
launchers=()
for i in "${!names[@]}"; do
  l="$tmp/run-${names[$i]}"
  printf '#!/bin/sh\nLB_CONTENT="%s" exec "%s" "$@"\n' "${contents[$i]}" "${games[$i]}" >"$l"
  chmod +x "$l"
  launchers+=("$l")
done
named_games=()
for i in "${!names[@]}"; do named_games+=("${names[$i]}=${launchers[$i]}"); done

# Start-up is also taken of the two other builds people start: `dotnet run`'s (Debug) and the
# linux-x64 release archive, unpacked, which reads its own content. STARTUP_BUILDS=release skips them.
startup_games=("${named_games[@]}")
if [[ "${STARTUP_BUILDS:-all}" != release ]]; then
  trees=("$repo"); roots=("$LB_BUILD_ROOT")
  [[ -n "$before_rev" ]] && trees=("$tmp/before" "$repo") && roots=("$tmp/build-before" "$LB_BUILD_ROOT")
  for i in "${!names[@]}"; do
    (cd "${trees[$i]}" && LB_BUILD_ROOT="${roots[$i]}" dotnet build src/Desktop -nologo -v q >/dev/null \
      && bash release/build.sh linux-x64 >/dev/null)
    l="$tmp/run-${names[$i]}-debug"
    printf '#!/bin/sh\nLB_CONTENT="%s" exec "%s" "$@"\n' "${contents[$i]}" "${roots[$i]}/bin/Desktop/Debug/net10.0/LittleBaker" >"$l"
    chmod +x "$l"
    mkdir -p "$tmp/archive-${names[$i]}"
    tar -C "$tmp/archive-${names[$i]}" -xzf "$(ls "${trees[$i]}"/out/release/LittleBaker-*-linux-x64.tar.gz)"
    startup_games+=("${names[$i]}-debug=$l" "${names[$i]}-archive=$(ls "$tmp/archive-${names[$i]}"/*/LittleBaker)")
  done
fi
export PROBE="$probe" RUNS="$runs" CPU_RUNS="$cpu_runs" TMP="$tmp" NAMED="${named_games[*]}" NAMES="${names[*]}" GAMES="${launchers[*]}" CONTENTS="${contents[*]}"
export STARTUP_NAMED="${startup_games[*]}"
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  set -euo pipefail
  read -r -a names <<<"$NAMES"; read -r -a games <<<"$GAMES"; read -r -a contents <<<"$CONTENTS"
  echo "== start-up under Xvfb (LittleBaker.Bench startup $RUNS ...)"
  "$PROBE" startup "$RUNS" $STARTUP_NAMED
  echo "== window processor time at 60 frames a second, cores, $CPU_RUNS rounds, medians (LittleBaker.Bench cpu)"
  for s in 0 8 10; do "$PROBE" cpu "$CPU_RUNS" "$s" $NAMED; done
  echo "== peak memory over a full windowed playthrough, all at once (/usr/bin/time -v; bare window: 20 s of frames)"
  /usr/bin/time -v "$PROBE" probe 20 2>"$TMP/time-probe.txt" >/dev/null &
  pids=($!)
  for i in "${!names[@]}"; do
    extra=""; [[ "${names[$i]}" == after ]] && extra="--frame-times"
    /usr/bin/time -v "${games[$i]}" --play "${contents[$i]}/playthroughs/full-cake1.play" $extra 2>"$TMP/time-${names[$i]}.txt" >"$TMP/out-${names[$i]}.txt" &
    pids+=($!)
  done
  for p in "${pids[@]}"; do wait "$p" || true; done
  rss() { grep "Maximum resident" "$1" | grep -o "[0-9]*"; }
  p=$(rss "$TMP/time-probe.txt")
  echo "  bare window: max RSS $p KB"
  for n in "${names[@]}"; do
    m=$(rss "$TMP/time-$n.txt")
    echo "  $n: max RSS $m KB = $(awk -v a="$m" -v b="$p" "BEGIN { printf \"%.2f\", a / b }")x, $(grep "Elapsed" "$TMP/time-$n.txt" | sed "s/^[[:space:]]*//")"
  done
  echo "== the engine inside the window, the same playthrough, after (LittleBaker --frame-times)"
  grep -A20 "^engine frame in the window" "$TMP/out-after.txt" || echo "  (no figures)"
'
