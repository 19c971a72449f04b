#!/usr/bin/env bash
# Renders the baker's spoken lines (content/voice/lines.json) into content/voice/NAME.ogg, and
# their lengths into content/voice/lengths.json.
#   tools/render-voice.sh              every line
#   tools/render-voice.sh NAME...      only the lines named
# Needs Debian's festival, festvox-us-slt-hts and sox (with its vorbis format); the game itself
# never synthesizes speech, it plays these files. The treatment lifts the voice a few semitones
# and warms it, so it sounds like a cheerful cartoon baker rather than an announcer.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
voice="$root/content/voice"
out=${LB_VOICE_OUT:-$voice}
# Semitone lift in cents, speed-up and the rest of the treatment; change here and render again.
lift=${LB_VOICE_LIFT:-200}
tempo=${LB_VOICE_TEMPO:-1.04}

for tool in text2wave sox; do
  command -v "$tool" >/dev/null || { echo "needs $tool (apt-get install festival festvox-us-slt-hts sox libsox-fmt-all)" >&2; exit 2; }
done

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
python3 - "$voice/lines.json" "$@" >"$tmp/list" <<'PY'
import json, sys
lines = json.load(open(sys.argv[1], encoding="utf-8"))["lines"]
wanted = sys.argv[2:] or list(lines)
for name in wanted:
    if name not in lines:
        raise SystemExit(f"no line named {name}")
    print(f"{name}\t{lines[name]}")
PY

while IFS=$'\t' read -r name text; do
  printf '%s\n' "$text" >"$tmp/$name.txt"
  text2wave -eval "(voice_cmu_us_slt_arctic_hts)" "$tmp/$name.txt" -o "$tmp/$name.raw.wav"
  # Lift and quicken; a little body at the bottom, the hiss of the synthesis taken off the top; a
  # small room so it is not dry; then level, short edge fades so no line starts or ends on a click.
  # The synthesis leaves a few sharp pulses that a listener hears as ticks: nothing above the top.
  sox "$tmp/$name.raw.wav" -r 44100 -c 1 "$tmp/$name.wav" \
    silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse \
    pitch "$lift" tempo -s "$tempo" \
    bass +3 180 treble -4 6000 lowpass ${LB_VOICE_TOP:-5000} \
    ${LB_VOICE_ROOM-reverb 12 40 25} gain -n -2
  sox "$tmp/$name.wav" -C 5 "$out/$name.ogg" fade t 0.008 -0 0.03 pad 0.04 0.06
  printf '%-20s %5.2f s  %s\n' "$name" "$(soxi -D "$out/$name.ogg")" "$text"
done <"$tmp/list"

# The game times its lines from this list (headless runs have no decoder to ask).
python3 - "$voice/lines.json" "$out" <<'PY'
import json, os, subprocess, sys
folder = sys.argv[2]
names = json.load(open(sys.argv[1], encoding="utf-8"))["lines"]
lengths = {}
for name in names:
    path = os.path.join(folder, name + ".ogg")
    if os.path.exists(path):
        lengths[name] = round(float(subprocess.run(["soxi", "-D", path], capture_output=True, text=True, check=True).stdout), 3)
with open(os.path.join(folder, "lengths.json"), "w", encoding="utf-8") as f:
    json.dump(lengths, f, indent=1, sort_keys=True)
    f.write("\n")
PY
