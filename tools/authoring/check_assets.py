#!/usr/bin/env python3
"""Checks that assets/ is what the authoring scripts write: runs every one of them into a scratch
folder and compares each file they write with the committed one, byte for byte.

    python3 tools/authoring/check_assets.py

Exits 0 when all match. Otherwise it names every file that differs or is missing, shows the
start of the difference for text files, and exits 1. Files under assets/ that no script writes
(fonts, the income table, hand-made prefabs) are not its business. The music loop is left out: its
encoder does not give the same bytes twice.
"""
import difflib
import os
import subprocess
import sys
import tempfile

from common import REPO

HERE = os.path.dirname(os.path.abspath(__file__))
COMMITTED = os.path.join(REPO, "assets")
SCRIPTS = [
    ["make_assets.py"],
    ["scenes_app.py"],
    ["ui_title.py"],
    ["ui_stage.py"],
    ["ui_gaming.py"],
    ["ui_tutorial.py"],
    ["skins.py"],
    ["ui_shop.py"],
    ["make_sounds.py", "--effects-only"],
]
DIFF_LINES = 30


def regenerate(into):
    env = dict(os.environ, COURTSPIN_ASSETS_DIR=into)
    for script in SCRIPTS:
        done = subprocess.run([sys.executable, os.path.join(HERE, script[0])] + script[1:], env=env,
                              stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
        if done.returncode != 0:
            sys.exit(f"assets check: {script[0]} failed (exit {done.returncode}):\n{done.stderr}")


def written_files(root):
    for folder, _, names in os.walk(root):
        for name in names:
            yield os.path.relpath(os.path.join(folder, name), root)


def text_diff(committed, regenerated, rel):
    try:
        with open(committed, encoding="utf-8") as f:
            old = f.readlines()
        with open(regenerated, encoding="utf-8") as f:
            new = f.readlines()
    except UnicodeDecodeError:
        return []
    lines = list(difflib.unified_diff(old, new, "committed/assets/" + rel, "regenerated/assets/" + rel, n=1))
    return lines[:DIFF_LINES] + ([f"... ({len(lines) - DIFF_LINES} more diff lines)\n"] if len(lines) > DIFF_LINES else [])


def main():
    with tempfile.TemporaryDirectory(prefix="courtspin-assets-") as scratch:
        regenerate(scratch)
        changed, missing, same = [], [], 0
        for rel in sorted(written_files(scratch)):
            committed = os.path.join(COMMITTED, rel)
            regenerated = os.path.join(scratch, rel)
            if not os.path.exists(committed):
                missing.append(rel)
                continue
            with open(committed, "rb") as a, open(regenerated, "rb") as b:
                if a.read() == b.read():
                    same += 1
                    continue
            changed.append((rel, text_diff(committed, regenerated, rel)))

        if not changed and not missing:
            print(f"assets check: the {same} files the authoring scripts write match assets/")
            return 0
        print("assets check FAILED: assets/ is not what tools/authoring/*.py write.", file=sys.stderr)
        for rel, diff in changed:
            print(f"  differs:       assets/{rel}", file=sys.stderr)
        for rel in missing:
            print(f"  missing:       assets/{rel}", file=sys.stderr)
        for rel, diff in changed:
            if diff:
                sys.stderr.write("\n" + "".join(diff))
        print("\nRe-run the scripts (python3 tools/authoring/<script>.py) and commit assets/, "
              "or make the script write what was committed.", file=sys.stderr)
        return 1


if __name__ == "__main__":
    sys.exit(main())
