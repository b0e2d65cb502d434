#!/usr/bin/env bash
# Writes content/fonts/charset.txt: every non-ASCII character used in src/**/*.cs and content/** (text files),
# sorted by code point, so the interface font atlas holds every glyph the game can show. Run after adding text;
# a test fails while the list is missing a character.
set -euo pipefail
cd "$(dirname "$0")/.."
out=content/fonts/charset.txt
python3 - "$out" <<'PY'
import os, sys, unicodedata
out = sys.argv[1]
chars = set()
def scan(path):
    try:
        with open(path, encoding="utf-8") as f:
            text = f.read()
    except (UnicodeDecodeError, OSError):
        return  # binary files (the font itself) hold no interface text
    for ch in text:
        if ord(ch) > 127 and not ch.isspace() and unicodedata.category(ch) != "Cc":
            chars.add(ch)
for root, pattern in (("src", ".cs"), ("content", "")):
    for folder, dirs, files in os.walk(root):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for name in files:
            path = os.path.join(folder, name)
            if os.path.abspath(path) == os.path.abspath(out):
                continue
            if name.endswith(pattern):
                scan(path)
with open(out, "w", encoding="utf-8", newline="\n") as f:
    f.write("".join(sorted(chars)) + "\n")
print(f"{out}: {len(chars)} characters")
PY
