#!/usr/bin/env python3
"""Renames test methods written with underscores (Button_clicks_once_per_press) to the one style the tests
use, a PascalCase sentence (ButtonClicksOncePerPress), and every whole-word mention of the old name in the
repository's tracked text files (nameof, filters in scripts, docs).

    python3 tools/pascal-test-names.py          # list what would change
    python3 tools/pascal-test-names.py --write  # change it

A test method is one carrying [Fact], [Theory], [SkippableFact] or [SkippableTheory] in tests/**/*.cs. The guard
test NoTestMethodNameHasAnUnderscore fails on any left.
"""
import os
import re
import subprocess
import sys

TEST_ATTRIBUTE = re.compile(r"(?:^|[\[,\s])(?:\w+\.)*(?:Fact|Theory|SkippableFact|SkippableTheory)(?:Attribute)?\s*(?:\(|,|\])")
METHOD_NAME = re.compile(r"(\w+)\s*(?:<[^>]*>)?\s*\(")


def test_methods(text):
    """Yields (line index, name) of each test method declared in a C# file."""
    lines = text.split("\n")
    i = 0
    while i < len(lines):
        stripped = lines[i].strip()
        if not stripped.startswith("["):
            i += 1
            continue
        # A run of attribute lists, each possibly over several lines.
        is_test = False
        while i < len(lines) and (lines[i].strip().startswith("[") or lines[i].strip().startswith("//") or not lines[i].strip()):
            if lines[i].strip().startswith("["):
                depth, chunk = 0, ""
                while i < len(lines):
                    chunk += lines[i] + "\n"
                    depth += lines[i].count("[") - lines[i].count("]")
                    if depth <= 0:
                        break
                    i += 1
                if TEST_ATTRIBUTE.search(chunk):
                    is_test = True
                # An attribute list followed on the same line by the declaration.
                rest = chunk.rstrip("\n").rsplit("]", 1)[-1]
                if is_test and METHOD_NAME.search(rest):
                    yield i, METHOD_NAME.search(rest).group(1)
                    is_test = False
            i += 1
        if is_test and i < len(lines):
            m = METHOD_NAME.search(lines[i])
            if m:
                yield i, m.group(1)
            i += 1


def pascal(name):
    parts = [p for p in name.split("_") if p]
    out = ""
    for p in parts:
        if out and out[-1].isdigit() and p[0].isdigit():
            out += "Point"  # 3_6_degrees reads 3.6 degrees
        out += p[0].upper() + p[1:]
    return out


def main():
    write = "--write" in sys.argv[1:]
    root = subprocess.run(["git", "rev-parse", "--show-toplevel"], capture_output=True, text=True, check=True).stdout.strip()
    os.chdir(root)
    files = subprocess.run(["git", "ls-files", "-z"], capture_output=True, text=True, check=True).stdout.split("\0")
    renames = {}
    for path in files:
        if not (path.startswith("tests/") and path.endswith(".cs")):
            continue
        with open(path, encoding="utf-8") as f:
            text = f.read()
        for line, name in test_methods(text):
            if "_" in name:
                renames[name] = pascal(name)
    for old, new in sorted(renames.items()):
        print(f"{old} -> {new}")
    if not renames or not write:
        print(f"{len(renames)} test method(s) to rename" + ("" if write or not renames else "; --write to rename them"))
        return
    word = re.compile(r"\b(" + "|".join(map(re.escape, sorted(renames, key=len, reverse=True))) + r")\b")
    changed = 0
    for path in files:
        if not path or not os.path.isfile(path):
            continue
        try:
            with open(path, encoding="utf-8") as f:
                text = f.read()
        except UnicodeDecodeError:
            continue  # binary
        new_text = word.sub(lambda m: renames[m.group(1)], text)
        if new_text != text:
            with open(path, "w", encoding="utf-8", newline="") as f:
                f.write(new_text)
            changed += 1
    print(f"renamed {len(renames)} test method(s) in {changed} file(s)")


if __name__ == "__main__":
    main()
