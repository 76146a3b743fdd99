"""Lists every character the game can draw: printable ASCII plus each non-ASCII character found in
the texts of src/, content/, resources/ and the picture texts. Writes one line, sorted."""
import pathlib
import sys

ROOT = pathlib.Path(__file__).resolve().parents[2]
FOLDERS = ["src", "content", "resources", "tools/PictureGen"]
SUFFIXES = {".cs", ".csv", ".json", ".txt", ".md"}

chars = {chr(c) for c in range(0x20, 0x7F)}
for folder in FOLDERS:
    for path in sorted((ROOT / folder).rglob("*")):
        if path.suffix.lower() not in SUFFIXES or not path.is_file():
            continue
        if "bin" in path.parts or "obj" in path.parts:
            continue
        text = path.read_text(encoding="utf-8", errors="ignore")
        chars.update(ch for ch in text if ord(ch) > 0x7F and ch.isprintable())
# Punctuation the screens put between numbers and words.
chars.update("，。！？：…·×")
sys.stdout.write("".join(sorted(chars)) + "\n")
