#!/usr/bin/env python3
"""How clearly the rendered lines speak: a speech recognizer (Debian's pocketsphinx with its
en-us model) is given every line of content/voice/lines.json as the only things that can be said,
and each file's best match is compared with the line it should say. A treatment that smears the
words loses matches. Usage: tools/check-voice.py [DIR]   (DIR defaults to content/voice)"""
import json, os, re, subprocess, sys, tempfile

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "content", "voice")
lines = json.load(open(os.path.join(root, "content", "voice", "lines.json"), encoding="utf-8"))["lines"]
model = "/usr/share/pocketsphinx/model/en-us"
known = set()
for entry in open(os.path.join(model, "cmudict-en-us.dict"), encoding="utf-8", errors="replace"):
    known.add(entry.split(" ", 1)[0])

def words(text):
    return [w for w in re.sub(r"[^a-z' ]", " ", text.lower()).split() if w in known]

with tempfile.TemporaryDirectory() as tmp:
    grammar = os.path.join(tmp, "lines.gram")
    with open(grammar, "w") as g:
        g.write("#JSGF V1.0;\ngrammar lines;\npublic <line> = " + " | ".join(" ".join(words(t)) for t in lines.values()) + ";\n")
    right = 0
    for name, text in lines.items():
        wav = os.path.join(tmp, name + ".wav")
        subprocess.run(["sox", os.path.join(folder, name + ".ogg"), "-r", "16000", "-c", "1", "-b", "16", wav], check=True)
        heard = subprocess.run(["pocketsphinx_continuous", "-infile", wav, "-jsgf", grammar, "-logfn", "/dev/null"],
                               capture_output=True, text=True).stdout.strip()
        ok = heard.split() == words(text)
        right += ok
        if not ok:
            print(f"  {name}: heard '{heard}' for '{text}'")
    print(f"{right} of {len(lines)} lines recognized as themselves")
