"""Reads a recording of the game's sound card against the game's sound journal.

usage: sound_report.py HEARD.wav JOURNAL.txt RECORDING_START_UNIX_SECONDS [MIXED.wav]

Journal lines: UNIX_SECONDS start|loop|stop CLIP SOURCE VOLUME CLIP_SECONDS (LB_SOUND_JOURNAL).

Figures, all from the recording (16-bit stereo, 44.1 kHz):
- per clip: how often it was started, how often it was heard (its loudest 50 ms frame rises 3 dB
  over the loudest tenth of the bed in the second before it, other one-shots left out of the bed), and its level: the RMS of the recording over
  the clip's length with the bed's power taken out, in dB under full scale.
- music: its level over the stretches where nothing else plays, and how long after it was asked
  for (the title's first frame) it was first heard.
- clicks: a sample whose second difference stands 8 times over the RMS of its 6 ms neighbourhood
  and over 0.04 of full scale: a step that no musical sound makes.
- dropouts: a run of at least 1.5 ms of exact zeros in both channels between the first and the
  last sound: the sound card was fed nothing.
"""
import sys
import wave
from collections import defaultdict

import numpy as np

RATE = 44100
FRAME = RATE // 20  # 50 ms
MUSIC = "music"


def load(path):
    with wave.open(path, "rb") as w:
        assert w.getsampwidth() == 2 and w.getframerate() == RATE
        ch = w.getnchannels()
        raw = np.frombuffer(w.readframes(w.getnframes()), dtype="<i2").astype(np.float64) / 32768.0
    return raw.reshape(-1, ch)


NOTES = []


def journal(path, started):
    events = []
    for line in open(path):
        p = line.split()
        if len(p) > 2 and p[1] == "note":
            NOTES.append(" ".join(p[2:]))
            continue
        if len(p) < 5:
            continue
        t, kind, clip, source, vol = float(p[0]) - started, p[1], p[2], p[3], float(p[4])
        secs = float(p[5]) if len(p) > 5 else 0.0
        events.append((t, kind, clip, source, vol, secs))
    return events


def clicks_in(x):
    """Sample indexes of clicks in any channel, those within 5 ms of each other counted once."""
    clicks = []
    for c in range(x.shape[1]):
        s = x[:, c]
        d2 = np.zeros_like(s)
        d2[2:] = s[2:] - 2 * s[1:-1] + s[:-2]
        k = int(0.006 * RATE)
        local = np.sqrt(np.convolve(d2 * d2, np.ones(k) / k, mode="same"))
        clicks += list(np.nonzero((np.abs(d2) > 0.04) & (np.abs(d2) > 8 * local + 1e-9))[0])
    grouped = []
    for h in sorted(clicks):
        if not grouped or h - grouped[-1] > int(0.005 * RATE):
            grouped.append(h)
    return grouped


def db(power):
    return 10 * np.log10(max(power, 1e-12))


def main():
    wav, jpath, started = sys.argv[1], sys.argv[2], float(sys.argv[3])
    x = load(wav)
    mono = x.mean(axis=1)
    n = len(mono)
    power = np.concatenate([[0.0], np.cumsum(mono * mono)])

    def mean_power(a, b):
        a, b = max(0, int(a)), min(n, int(b))
        return (power[b] - power[a]) / (b - a) if b > a else 0.0

    events = journal(jpath, started)
    starts = [e for e in events if e[1] == "start" and e[2] != MUSIC]

    # The journal's clock and the recording's differ by the output's latency: take the shift that
    # makes the one-shots' onsets sharpest.
    w = int(0.03 * RATE)

    def sharpness(o):
        score = 0.0
        for t, *_ in starts:
            s = int((t + o) * RATE)
            score += np.log((mean_power(s, s + w) + 1e-9) / (mean_power(s - w, s) + 1e-9))
        return score

    shift = max(np.arange(-0.5, 0.5, 0.01), key=sharpness)
    shift = max(np.arange(shift - 0.01, shift + 0.01, 0.0005), key=sharpness)

    # Spans in which each sound sounds, in samples.
    spans = []
    loops_open = {}
    music_asked = None
    def onset(t):
        # A sound reaches the card up to a block or two after it was asked for (the mixer's lead):
        # each one-shot is placed at its sharpest onset within that of the common shift.
        best, at = -1e18, int((t + shift) * RATE)
        for o in np.arange(shift - 0.01, shift + 0.1, 0.002):
            s = int((t + o) * RATE)
            score = np.log((mean_power(s, s + w) + 1e-9) / (mean_power(s - w, s) + 1e-9))
            if score > best:
                best, at = score, s
        return at

    placed = {}
    for t, kind, clip, source, vol, secs in events:
        s = int((t + shift) * RATE)
        if kind == "start":
            s = onset(t)
            placed[(t, clip)] = s
            spans.append((clip, s, s + int(secs * RATE), vol))
        elif kind == "loop":
            if clip == MUSIC:
                if music_asked is None:
                    music_asked = s
                continue
            loops_open[(clip, source)] = (s, vol)
        elif kind == "stop" and (clip, source) in loops_open:
            a, vol = loops_open.pop((clip, source))
            spans.append((clip, a, s, vol))
    for (clip, source), (a, vol) in loops_open.items():
        spans.append((clip, a, n, vol))

    busy = np.zeros(n // FRAME + 1, dtype=bool)
    for clip, a, b, _ in spans:
        busy[max(0, a // FRAME - 2):max(0, (b + int(0.3 * RATE)) // FRAME + 1)] = True

    frames = n // FRAME
    fp = np.array([mean_power(i * FRAME, (i + 1) * FRAME) for i in range(frames)])
    audible = np.nonzero(np.abs(mono) > 1e-4)[0]
    first, last = (audible[0], audible[-1]) if len(audible) else (0, 0)

    print(f"recording {n / RATE:.1f} s; {len(spans)} sounds in the journal; journal shifted by {shift:+.3f} s")
    if music_asked is not None:
        heard = np.nonzero(np.abs(mono[music_asked:]) > 1e-3)[0]
        late = heard[0] / RATE if len(heard) else float("nan")
        print(f"music: asked for at {music_asked / RATE:.2f} s (the title's first frame), first heard {late:.2f} s later")
        quiet = [i for i in range(frames) if i * FRAME > music_asked + int(late * RATE) and not busy[i] and fp[i] > 0]
        music_db = db(np.mean(fp[quiet])) if quiet else float("nan")
        print(f"music level (RMS where nothing else plays, {len(quiet) * FRAME / RATE:.0f} s of it): {music_db:.1f} dBFS")
    else:
        music_db = float("nan")
        print("music: never asked for")

    # The bed under a sound: the second before it, less the frames where other one-shots sound
    # (the button press that asked for it, mostly); loops and music stay in, as they are heard.
    shots = np.zeros(frames + 1, dtype=bool)
    for t, kind, clip, source, vol, secs in events:
        if kind == "start":
            a = placed[(t, clip)] // FRAME
            shots[max(0, a - 1):max(0, a + int(secs * RATE) // FRAME + 2)] = True
    per = defaultdict(list)
    for clip, a, b, vol in spans:
        i0, i1 = a // FRAME, max(a // FRAME + 1, b // FRAME)
        lo = max(0, i0 - 20)
        bed = fp[lo:max(lo, i0 - 1)][~shots[lo:max(lo, i0 - 1)]]
        ev = fp[i0:min(i1, frames)]
        if len(ev) == 0:
            continue
        bed_mid = np.median(bed) if len(bed) else 0.0
        bed_hi = np.percentile(bed, 90) if len(bed) else 0.0
        heard = ev.max() >= 2.0 * bed_hi + 1e-9
        own = np.clip(ev - bed_mid, 0, None)
        # The clip's body: the frames within 12 dB of its loudest, so a long tail does not drown it.
        body = own[own >= own.max() / 16] if own.max() > 0 else own
        per[clip].append((heard, db(body.mean()), db(own.max())))

    print()
    print(f"{'clip':16} {'plays':>5} {'heard':>5} {'level dBFS':>10} {'loudest 50 ms':>13}")
    effect_levels = []
    for clip in sorted(per):
        rows = per[clip]
        heard = sum(1 for h, *_ in rows if h)
        level = float(np.median([l for _, l, _ in rows]))
        loud = float(np.max([p for *_, p in rows]))
        effect_levels += [l for h, l, _ in rows if h]
        print(f"{clip:16} {len(rows):5d} {heard:5d} {level:10.1f} {loud:13.1f}")
    never = sorted(c for c in per if not any(h for h, *_ in per[c]))
    bank = sorted({e[2] for e in events if e[1] == "bank"} - {MUSIC})
    unplayed = [c for c in bank if c not in per]
    if effect_levels:
        eff = float(np.median(effect_levels))
        print(f"\neffects level (median of every sound heard): {eff:.1f} dBFS")
        print(f"music under the effects by {eff - music_db:.1f} dB")
    print(f"clips never heard: {', '.join(never) if never else 'none'}")
    if bank:
        print(f"clips never played: {', '.join(unplayed) if unplayed else 'none'} (of {len(bank)} in the bank)")

    # The loudest moments: whole seconds, with what sounds in them.
    sec = [(db(mean_power(i * RATE, (i + 1) * RATE)), i) for i in range(n // RATE)]
    print("\nloudest seconds:")
    for level, i in sorted(sec, reverse=True)[:3]:
        names = sorted({clip for clip, a, b, _ in spans if a < (i + 1) * RATE and b > i * RATE})
        print(f"  {i:4d}-{i + 1} s: {level:6.1f} dBFS  {', '.join(names) or 'music'}")

    grouped = clicks_in(x)

    def near(sample):
        names = [clip for clip, a, b, _ in spans if a - RATE // 10 <= sample <= b + RATE // 10]
        return ",".join(sorted(set(names))) or "music"

    spoken = [h for h in grouped if "voice:" in near(h)]
    print(f"\nclicks: {len(grouped)} ({len(spoken)} of them inside the baker's spoken lines)")
    for h in grouped[:80]:
        print(f"  at {h / RATE:8.3f} s near {near(h)}")

    # Dropouts: exact zeros in both channels between the first and the last sound.
    zero = np.all(x[first:last + 1] == 0, axis=1)
    runs = []
    i = 0
    edges = np.diff(np.concatenate([[0], zero.astype(np.int8), [0]]))
    begins, ends = np.nonzero(edges == 1)[0], np.nonzero(edges == -1)[0]
    for a, b in zip(begins, ends):
        if b - a >= int(0.0015 * RATE):
            runs.append((first + a, b - a))
    longest = max((b - a for a, b in zip(begins, ends)), default=0)
    print(f"dropouts: {len(runs)} (longest run of exact zeros: {longest / RATE * 1000:.1f} ms)")
    for a, length in runs[:30]:
        print(f"  at {a / RATE:8.3f} s, {length / RATE * 1000:.1f} ms, near {near(a)}")
    for note in NOTES:
        print(f"game: {note}")
    if len(sys.argv) > 4:
        # The game's own mix, written before the sound system took it (LB_SOUND_TAP).
        mixed = load(sys.argv[4])
        own = clicks_in(mixed)
        print(f"clicks in the game's own mix (before the sound system): {len(own)}")
        for h in own[:10]:
            print(f"  at {h / RATE:8.3f} s of the mix")


main()
