#!/usr/bin/env python3
"""Lists the C# members (methods, constructors, properties, accessors, operators and
field initialisers) longer than a number of lines, longest first.

    scripts/long-members.py [--over N] [PATH ...]     (defaults: 80, src tests bench)

A member's length runs from the first line of its declaration (attributes and doc
comments left out) to its closing brace or semicolon. The scan is lexical: it skips
comments, strings and character literals and follows braces, which is enough for this
tree's code style. It only reports; it never fails a build.
"""
import os
import re
import sys

TYPE_WORDS = re.compile(r"\b(class|struct|interface|record|enum)\b")
NAMESPACE = re.compile(r"^\s*namespace\b")
NAME = re.compile(r"([A-Za-z_][A-Za-z0-9_]*)\s*(?:<[^()]*>)?\s*(?:\(|$|\{|=>|=)")


def strip_code(text):
    """Returns the text with comments, strings and chars blanked (newlines kept)."""
    out = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        nxt = text[i + 1] if i + 1 < n else ""
        if c == "/" and nxt == "/":
            j = text.find("\n", i)
            j = n if j < 0 else j
            out.append(" " * (j - i))
            i = j
        elif c == "/" and nxt == "*":
            j = text.find("*/", i + 2)
            j = n if j < 0 else j + 2
            out.append(re.sub(r"[^\n]", " ", text[i:j]))
            i = j
        elif c == '"' or (c in "$@" and (nxt == '"' or (nxt in "$@" and i + 2 < n and text[i + 2] == '"'))):
            j = string_end(text, i)
            out.append(re.sub(r"[^\n]", " ", text[i:j]))
            i = j
        elif c == "'":
            j = i + 1
            while j < n and text[j] != "'":
                j += 2 if text[j] == "\\" else 1
            j += 1
            out.append(" " * (j - i))
            i = j
        else:
            out.append(c)
            i += 1
    return "".join(out)


def string_end(text, i):
    n = len(text)
    prefix = ""
    while text[i] in "$@":
        prefix += text[i]
        i += 1
    interpolated = "$" in prefix
    verbatim = "@" in prefix
    # raw string literal: three or more quotes
    q = 0
    while i + q < n and text[i + q] == '"':
        q += 1
    if q >= 3:
        close = '"' * q
        j = text.find(close, i + q)
        return n if j < 0 else j + q
    i += 1
    depth = 0
    while i < n:
        c = text[i]
        if interpolated and c == "{":
            if i + 1 < n and text[i + 1] == "{":
                i += 2
                continue
            depth += 1
        elif interpolated and c == "}" and depth > 0:
            depth -= 1
        elif depth > 0 and c == '"':
            i = string_end(text, i)
            continue
        elif not verbatim and c == "\\":
            i += 2
            continue
        elif c == '"':
            if verbatim and i + 1 < n and text[i + 1] == '"':
                i += 2
                continue
            return i + 1
        i += 1
    return n


def members(path):
    with open(path, encoding="utf-8-sig") as f:
        text = f.read()
    code = strip_code(text)
    line_of = [0] * (len(code) + 1)
    line = 1
    for k, ch in enumerate(code):
        line_of[k] = line
        if ch == "\n":
            line += 1
    line_of[len(code)] = line

    # stack entries: (kind, start line, name); kind in namespace/type/member/block
    stack = []
    header_start = 0
    paren = 0
    pending = None  # (start offset, name) of an expression member or field awaiting ';'
    found = []

    def header_first_line(start, end):
        h = code[start:end]
        # skip leading whitespace and attribute lists
        k = 0
        while True:
            while k < len(h) and h[k].isspace():
                k += 1
            if k < len(h) and h[k] == "[":
                d = 0
                while k < len(h):
                    if h[k] == "[":
                        d += 1
                    elif h[k] == "]":
                        d -= 1
                        if d == 0:
                            k += 1
                            break
                    k += 1
                continue
            break
        return start + k, h[k:]

    def in_type():
        return stack and stack[-1][0] == "type"

    for k, ch in enumerate(code):
        if ch == "(":
            paren += 1
        elif ch == ")":
            paren -= 1
        elif ch == "{":
            first, h = header_first_line(header_start, k)
            if pending is not None:
                stack.append(("block", 0, ""))
            elif in_type() and not TYPE_WORDS.search(h) and h.strip():
                stack.append(("member", first, member_name(h)))
            elif NAMESPACE.match(h):
                stack.append(("namespace", 0, ""))
            elif TYPE_WORDS.search(h) and (not stack or stack[-1][0] in ("namespace", "type")):
                stack.append(("type", 0, ""))
            else:
                stack.append(("block", 0, ""))
            header_start = k + 1
        elif ch == "}":
            if stack:
                kind, first, name = stack.pop()
                if kind == "member":
                    found.append((line_of[k] - line_of[first] + 1, line_of[first], name))
                elif kind == "type":
                    pending = None  # an enum's last '= value' has no ';'
            header_start = k + 1
        elif ch == ";" and paren == 0:
            if pending is not None and in_type():
                first, name = pending
                found.append((line_of[k] - line_of[first] + 1, line_of[first], name))
                pending = None
            header_start = k + 1
        elif ch == "=" and in_type() and pending is None and paren == 0:
            # '=>' of an expression-bodied member or '=' of a field initialiser
            first, h = header_first_line(header_start, k)
            if h.strip() and not TYPE_WORDS.search(h):
                pending = (first, member_name(h + ("(" if code[k + 1:k + 2] == ">" else "=")))
    return found


KEYWORDS = {
    "public", "private", "protected", "internal", "static", "sealed", "override", "virtual",
    "abstract", "async", "extern", "unsafe", "new", "readonly", "partial", "ref", "void",
    "implicit", "explicit", "operator", "this", "base", "get", "set", "init", "add", "remove",
}


def member_name(header):
    h = " ".join(header.split())
    if re.match(r"^(\w+\s+)*(get|set|init|add|remove)$", h):
        return h.split()[-1]
    # the first identifier (not a keyword) followed by its parameter list at the top level
    depth = 0
    for m in re.finditer(r"[A-Za-z_]\w*|[()<>\[\]]", h):
        tok = m.group(0)
        if tok in "(<[":
            depth += 1
        elif tok in ")>]":
            depth -= 1
        elif depth == 0 and tok not in KEYWORDS:
            rest = h[m.end():]
            rest = re.sub(r"^\s*<[^()]*>", "", rest)
            if rest.lstrip().startswith("("):
                return tok
    words = [w for w in re.findall(r"[A-Za-z_]\w*", h) if w not in KEYWORDS]
    return words[-1] if words else "?"


def main(argv):
    over = 80
    paths = []
    i = 0
    while i < len(argv):
        if argv[i] == "--over":
            over = int(argv[i + 1])
            i += 2
        else:
            paths.append(argv[i])
            i += 1
    root = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
    if not paths:
        paths = [os.path.join(root, p) for p in ("src", "tests", "bench")]
    rows = []
    for base in paths:
        for dirpath, dirnames, filenames in os.walk(base):
            dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
            for fn in filenames:
                if fn.endswith(".cs"):
                    p = os.path.join(dirpath, fn)
                    for length, line, name in members(p):
                        if length > over:
                            rows.append((length, os.path.relpath(p, root), line, name))
    rows.sort(key=lambda r: (-r[0], r[1], r[2]))
    for length, p, line, name in rows:
        print(f"{length:5d}  {p}:{line}  {name}")
    print(f"{len(rows)} members over {over} lines")


if __name__ == "__main__":
    main(sys.argv[1:])
