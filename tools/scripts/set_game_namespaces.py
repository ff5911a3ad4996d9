#!/usr/bin/env python3
"""Sets each src/Game file's namespace from its top folder and rewrites the game's using lines to match.

src/Game/gameplay/GamePlayLayer/X.cs gets `namespace Pondrel.Game.Gameplay;` (the top folder only; sub-folders
share it); files at src/Game/ itself stay in `Pondrel.Game`. Namespaces a file declares on purpose below
`Pondrel.Game` (`Pondrel.Game.EventGiftbag`, ...) stay as they are.

The `using Pondrel.Game.<Folder>;` lines of the game, its tests and the tools that use it are the script's own: it
works out from the names each file mentions which folders' types it needs, adds those lines and drops the ones no
longer needed. Full names (`Pondrel.Game.Foo`, `using static Pondrel.Game.Foo;`) are rewritten to the type's
namespace. Rerun it from the repository root after moving files between folders: `python3
tools/scripts/set_game_namespaces.py`, then build; the compiler names anything it could not see.
"""
import os
import re
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(ROOT, "src", "Game")
# Projects outside the game that use its types: their using lines are kept in step too.
USERS = [os.path.join(ROOT, p) for p in ("tests/Pondrel.Game.Tests", "tests/Pondrel.ShapeDesigner.Tests", "tools/Bench", "tools/ShapeDesigner", "tools/LinkSigner")]
BASE = "Pondrel.Game"

# A folder whose namespace is not its name with the first letter raised.
FOLDER_NAMES = {
    "eventgames": "EventGames",
    "levelend": "LevelEnd",
    "mainpage": "MainPage",
    "devswitches": "DevSwitches",
}

TYPE_DECL = re.compile(
    r"^(?:\[[^\]]*\]\s*)*(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|ref|unsafe|file|new)\s+)*"
    r"(?:class|struct|interface|enum|record(?:\s+class|\s+struct)?)\s+(\w+)", re.M)
DELEGATE_DECL = re.compile(r"^(?:(?:public|internal)\s+)?delegate\s+[^;(]*?\s(\w+)\s*[<(]", re.M)
EXTENSION = re.compile(r"\bstatic\s+[^;{}()=]*?\s(\w+)\s*(?:<[^>]*>)?\s*\(\s*this\s")
NAMESPACE_LINE = re.compile(r"^namespace\s+([\w.]+)\s*;", re.M)
USING_LINE = re.compile(r"^using[ \t]+([\w.]+)[ \t]*;[ \t]*\n", re.M)
IDENT = re.compile(r"(?<![\w.])[A-Za-z_]\w*")
MEMBER = re.compile(r"(?<=\.)[A-Za-z_]\w*")


def cs_files(folder):
    for dirpath, dirnames, filenames in os.walk(folder):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for name in sorted(filenames):
            if name.endswith(".cs"):
                yield os.path.join(dirpath, name)


def folder_namespace(path):
    rel = os.path.relpath(path, GAME).split(os.sep)
    if len(rel) == 1:
        return BASE
    top = rel[0]
    return BASE + "." + FOLDER_NAMES.get(top, top[:1].upper() + top[1:])


def code_only(text):
    """The text with plain comments and plain string literals blanked; a doc comment keeps its cref names."""
    crefs = " ".join(re.findall(r'cref="([^"]*)"', text))
    text = re.sub(r"/\*.*?\*/", " ", text, flags=re.S)
    text = re.sub(r"//[^\n]*", " ", text)
    text = re.sub(r'(?<![$@\w])"(?:\\.|[^"\\\n])*"', '""', text)
    return text + "\n" + crefs


def read(path):
    with open(path, encoding="utf-8") as f:
        return f.read()


def write(path, text):
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def main():
    game_files = list(cs_files(GAME))
    folder_namespaces = {folder_namespace(p) for p in game_files}
    managed = folder_namespaces | {BASE}

    # Pass 1: each game file's namespace.
    texts = {}
    for path in game_files:
        text = read(path)
        m = NAMESPACE_LINE.search(text)
        if m is None:
            sys.exit(f"{path}: no file-scoped namespace line")
        if m.group(1) in managed:
            text = text[:m.start(1)] + folder_namespace(path) + text[m.end(1):]
        texts[path] = text

    # Pass 2: which namespace declares each top-level type and extension method of the game.
    type_ns, ext_ns = {}, {}
    for path, text in texts.items():
        ns = NAMESPACE_LINE.search(text).group(1)
        if ns not in managed:
            continue  # reached through its own using lines or by its qualified name
        for m in list(TYPE_DECL.finditer(text)) + list(DELEGATE_DECL.finditer(text)):
            type_ns.setdefault(m.group(1), set()).add(ns)
        for m in EXTENSION.finditer(text):
            ext_ns.setdefault(m.group(1), set()).add(ns)
    clashes = {t: n for t, n in type_ns.items() if len(n) > 1}
    if clashes:
        sys.exit("one name in two game namespaces: " + ", ".join(f"{t} ({', '.join(sorted(n))})" for t, n in clashes.items()))
    type_ns = {t: next(iter(n)) for t, n in type_ns.items()}

    qualified = re.compile(r"\b" + re.escape(BASE) + r"\.(?:(" + "|".join(
        re.escape(n[len(BASE) + 1:]) for n in sorted(folder_namespaces - {BASE})) + r")\.)?(\w+)\b")

    short = re.compile(r"(?<![\w.])Game\.(\w+)\b")

    def requalify(text):
        def sub(m):
            name = m.group(2)
            return f"{type_ns[name]}.{name}" if name in type_ns else m.group(0)
        text = qualified.sub(sub, text)
        # `Game.Foo`, as code inside Pondrel.Game may write it.
        return short.sub(lambda m: f"{type_ns[m.group(1)]}.{m.group(1)}" if m.group(1) in type_ns else m.group(0), text)

    def needed(text, own):
        code = code_only(text)
        wanted = {type_ns[i] for i in IDENT.findall(code) if i in type_ns}
        for i in MEMBER.findall(code):
            wanted |= ext_ns.get(i, set())
        # A file inside Pondrel.Game sees the root namespace without a using line.
        drop = {own} | ({BASE} if own == BASE or own.startswith(BASE + ".") else set())
        return wanted - drop

    def set_usings(text, own):
        want = needed(text, own)
        current = {m.group(1) for m in USING_LINE.finditer(text) if m.group(1) in managed}
        if want == current:
            return text
        for m in reversed([m for m in USING_LINE.finditer(text) if m.group(1) in managed]):
            text = text[:m.start()] + text[m.end():]
        for ns in sorted(want):
            text = insert_using(text, ns)
        # Dropping a file's only using lines leaves the blank line that followed them at the top.
        return text.lstrip("\n")

    def insert_using(text, ns):
        line = f"using {ns};\n"
        lines = list(USING_LINE.finditer(text))
        for m in lines:
            if sort_key(m.group(1)) > sort_key(ns):
                return text[:m.start()] + line + text[m.start():]
        if lines:
            return text[:lines[-1].end()] + line + text[lines[-1].end():]
        other = re.search(r"^using\s", text, re.M)
        if other:
            return text[:other.start()] + line + text[other.start():]
        at = NAMESPACE_LINE.search(text)
        at = at.start() if at else 0
        return text[:at] + line + "\n" + text[at:]

    changed = 0
    for path, text in texts.items():
        own = NAMESPACE_LINE.search(text).group(1)
        new = set_usings(requalify(text), own)
        if new != read(path):
            write(path, new)
            changed += 1
    for folder in USERS:
        for path in cs_files(folder):
            text = read(path)
            m = NAMESPACE_LINE.search(text)
            own = m.group(1) if m else ""
            new = set_usings(requalify(text), own)
            if new != text:
                write(path, new)
                changed += 1
    print(f"{changed} files changed")


def sort_key(ns):
    return (0 if ns == "System" or ns.startswith("System.") else 1, ns.lower())


if __name__ == "__main__":
    main()
