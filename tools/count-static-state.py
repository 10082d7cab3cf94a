#!/usr/bin/env python3
"""Counts static mutable members in the C# sources under src/ (or the folders given).

Counted: static fields that are neither const nor readonly, static auto-properties with a
setter, field-like static events, and static readonly fields that hold a collection or array (their
contents change). Static members that only forward to an owner (expression-bodied or with
explicit accessors) and ContextLocal holders (one value per engine context) are not counted.

  tools/count-static-state.py            # total and per file
  tools/count-static-state.py -l         # every member found
"""
import os
import re
import sys

FIELD = re.compile(
    r"^\s*(?:\[[^\]]*\]\s*)*(?:(?:public|private|protected|internal|new|volatile|unsafe)\s+)*"
    r"static\s+(?!class\b|void\b|readonly\b|extern\b|partial\b|implicit\b|explicit\b|operator\b)"
    r"(?:(?:volatile|unsafe|new)\s+)*([\w<>\[\],.?()\s]+?)\s+(\w+)\s*(=|;|\{)")
READONLY = re.compile(
    r"^\s*(?:(?:public|private|protected|internal|new)\s+)*static\s+readonly\s+([\w<>\[\],.?()\s]+?)\s+(\w+)\s*(=[^;]*)?;")
EVENT = re.compile(r"^\s*(?:(?:public|private|protected|internal)\s+)*static\s+event\s+")
AUTO_SET = re.compile(r"\{\s*get;\s*(?:(?:private|internal|protected)\s+)?(?:set|init);\s*\}")
MUTABLE_COLLECTION = re.compile(
    r"\b(List|Dictionary|HashSet|Queue|Stack|SortedDictionary|SortedSet|LinkedList|ConcurrentDictionary|ConcurrentQueue|ConditionalWeakTable)\s*<"
    r"|\[\]|\bnew\s*\(\s*\)|\bnew\s+\w+\s*\[")


def scan(path):
    found = []
    with open(path, encoding="utf-8") as f:
        lines = f.readlines()
    for i, raw in enumerate(lines, 1):
        line = raw.split("//", 1)[0]
        if "static" not in line or re.search(r"\bconst\b", line):
            continue
        if EVENT.match(line):
            # A field-like event is state; one with its own add/remove forwards to an owner.
            if line.rstrip().endswith(";"):
                found.append((i, "event", line.strip()))
            continue
        m = READONLY.match(line)
        if m:
            type_and_init = m.group(1) + " " + (m.group(3) or "")
            # A ContextLocal holds one value per engine context: the state is the context's, not the process's.
            if m.group(1).strip().startswith(("ContextLocal<", "AsyncLocal<")):
                continue
            if MUTABLE_COLLECTION.search(type_and_init) and "Immutable" not in type_and_init and "ReadOnly" not in type_and_init:
                found.append((i, "readonly collection", line.strip()))
            continue
        m = FIELD.match(line)
        if not m:
            continue
        kind, name, tail = m.group(1), m.group(2), m.group(3)
        if "(" in kind or name in ("operator",):
            continue
        if tail in ("=", ";"):
            # `static T Name => ...` or a method call never reach here; a plain field does.
            if re.search(r"=>", line[m.end(2):m.end(2) + 4]):
                continue
            found.append((i, "field", line.strip()))
        elif tail == "{":
            rest = "".join(lines[i - 1:i + 2]).split("//", 1)[0]
            if AUTO_SET.search(rest):
                found.append((i, "property", line.strip()))
    return found


def main(argv):
    listing = "-l" in argv
    roots = [a for a in argv if not a.startswith("-")] or ["src"]
    total = 0
    per_file = []
    for root in roots:
        for d, dirs, files in os.walk(root):
            dirs[:] = [x for x in dirs if x not in ("bin", "obj")]
            for name in sorted(files):
                if not name.endswith(".cs"):
                    continue
                p = os.path.join(d, name)
                hits = scan(p)
                if hits:
                    per_file.append((p, hits))
                    total += len(hits)
    per_file.sort(key=lambda x: (-len(x[1]), x[0]))
    for p, hits in per_file:
        print(f"{len(hits):4d}  {p}")
        if listing:
            for i, kind, text in hits:
                print(f"        {i:5d} {kind:20s} {text}")
    print(f"{total:4d}  static mutable members in {', '.join(roots)}")


if __name__ == "__main__":
    main(sys.argv[1:])
