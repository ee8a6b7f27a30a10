#!/usr/bin/env python3
"""Prints every character the font must carry: printable ASCII, all of GB2312 (read through
the GBK code page, as Windows and .NET read it, so the Roman numerals of row 2 come along),
and every non-ASCII character found in src/**/*.cs and content/**/*.json under the root."""
import pathlib
import sys

root = pathlib.Path(sys.argv[1] if len(sys.argv) > 1 else ".")
chars = set(chr(c) for c in range(0x20, 0x7F))
for hi in range(0xA1, 0xF8):
    for lo in range(0xA1, 0xFF):
        try:
            ch = bytes([hi, lo]).decode("gbk")
            if not 0xE000 <= ord(ch) <= 0xF8FF:
                chars.update(ch)
        except UnicodeDecodeError:
            pass
for pattern, base in (("**/*.cs", "src"), ("**/*.json", "content")):
    d = root / base
    if not d.is_dir():
        continue
    for f in d.glob(pattern):
        if any(part in ("bin", "obj") for part in f.parts):
            continue
        for ch in f.read_text(encoding="utf-8-sig", errors="replace"):
            if ord(ch) > 0x7E and not ch.isspace() and ch != "\ufffd" and ch.isprintable():
                chars.add(ch)
sys.stdout.write("".join(sorted(chars)))
