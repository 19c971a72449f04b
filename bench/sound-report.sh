#!/usr/bin/env bash
# What a listener hears over a whole playthrough, sound by sound:
#   bash bench/sound-report.sh [PLAY_FILE] [OUT_DIR]
# Plays PLAY_FILE (default: the chocolate cake from title to finale) in a real window under Xvfb
# (fixed 1/60 s steps, so a busy machine slows the game down instead of changing its course),
# with its own PulseAudio on a null sink (a private XDG_RUNTIME_DIR), records the sink's monitor
# with parec, and has the game write down every sound it starts and stops (LB_SOUND_JOURNAL).
# bench/sound_report.py then prints per clip its level and whether it was heard, the music-to-
# effects difference, clicks and dropouts. OUT_DIR keeps heard.wav, journal.txt, report.txt and a
# spectrogram (default: a scratch folder, removed afterwards).
# GAME=path/to/LittleBaker plays another build (for a before/after comparison).
set -euo pipefail
cd "$(dirname "$0")/.."
export LB_BUILD_ROOT="${LB_BUILD_ROOT:-/tmp/build-bench}"
play="${1:-content/playthroughs/full-cake1.play}"
keep="${2:-}"

wanted=(xvfb xauth pulseaudio pulseaudio-utils sox python3-numpy)
missing=()
for p in "${wanted[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if [[ -z "${GAME:-}" ]]; then
  dotnet build -c Release src/Desktop -nologo -v q >/dev/null
  GAME="$LB_BUILD_ROOT/bin/Desktop/Release/net10.0/LittleBaker"
fi

work="$(mktemp -d)"
out="${keep:-$work/out}"
mkdir -p "$out"
pulse_pid=""
parec_pid=""
cleanup() {
  [[ -n "$parec_pid" ]] && kill "$parec_pid" 2>/dev/null || true
  [[ -n "$pulse_pid" ]] && kill "$pulse_pid" 2>/dev/null || true
  [[ -n "$pulse_pid" ]] && wait "$pulse_pid" 2>/dev/null || true
  rm -rf "$work" 2>/dev/null || true
}
trap cleanup EXIT

export HOME="${HOME:-$work}"
export XDG_RUNTIME_DIR="$work/xdg"
mkdir -p "$XDG_RUNTIME_DIR"
chmod 700 "$XDG_RUNTIME_DIR"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit \
  --load="module-native-protocol-unix" --load="module-null-sink sink_name=report_sink" \
  >"$work/pulse.log" 2>&1 &
pulse_pid=$!
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.2; done
pactl info >/dev/null || { cat "$work/pulse.log"; echo "PulseAudio did not start"; exit 1; }
pactl set-default-sink report_sink

# parec's first sample arrives a moment after it starts: wait for half a second of data, then take
# the recording's start as now less what it holds. The report also aligns the journal to the
# recording's onsets, so the few milliseconds this leaves do not matter.
parec -d report_sink.monitor --raw --format=s16le --rate=44100 --channels=2 --latency-msec=20 >"$work/heard.raw" &
parec_pid=$!
for _ in $(seq 100); do (($(stat -c %s "$work/heard.raw") >= 88200)) && break; sleep 0.05; done
started=$(/usr/bin/python3 -c "import os,time; print(f'{time.time() - os.path.getsize(\"$work/heard.raw\") / 176400:.4f}')")
echo "$started" >"$out/started.txt"
LB_SOUND_TAP="$work/mix.f32" LB_SOUND_JOURNAL="$out/journal.txt" timeout 600 xvfb-run -a -s "-screen 0 1280x720x24" \
  "$GAME" --play "$play" --fixed-step --log "$out/events.log" >"$out/game.out" 2>&1 || { cat "$out/game.out"; echo "the game failed"; exit 1; }
sleep 0.5
kill "$parec_pid"; wait "$parec_pid" 2>/dev/null || true
parec_pid=""

sox -t raw -r 44100 -e signed -b 16 -c 2 "$work/heard.raw" "$out/heard.wav"
# The mix as the game made it, before the sound system (LB_SOUND_TAP), when the build writes one.
[[ -s "$work/mix.f32" ]] && sox -t raw -r 44100 -e floating-point -b 32 -c 2 "$work/mix.f32" -b 16 "$out/mixed.wav"
sox "$out/heard.wav" -n remix 1,2 spectrogram -x 3000 -y 513 -z 90 -t "$(basename "$play")" -o "$out/spectrogram.png" 2>/dev/null || true
mixed=()
[[ -s "$out/mixed.wav" ]] && mixed=("$out/mixed.wav")
/usr/bin/python3 bench/sound_report.py "$out/heard.wav" "$out/journal.txt" "$started" "${mixed[@]}" | tee "$out/report.txt"
[[ -n "$keep" ]] && echo "kept in $out"
