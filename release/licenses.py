#!/usr/bin/env python3
"""Gathers the licences of everything a published build carries into one folder.

For each package in the build's deps.json: the licence and notice files inside the package, or,
when the package only names an SPDX expression, the matching text from release/licenses. The
.NET runtime pack's licence and third-party notices; raylib's, when its native library is in
the build; and every licence file found under the repository's font folders. A package whose
licence cannot be found stops the build, so nothing ships without one.

usage: licenses.py DEPS_JSON NUGET_ROOT RID REPO_ROOT OUT_DIR
"""
import json, os, re, shutil, sys, xml.etree.ElementTree as ET

deps_path, nuget, rid, repo, out = sys.argv[1:6]
texts = os.path.join(repo, "release", "licenses")
LICENCE_FILE = re.compile(r"^(licen[cs]e|copying|notice|third-party-notices|unlicense|ofl)([.-].*)?$", re.I)
os.makedirs(out, exist_ok=True)
index, missing = [], []

def licence_files(folder, depth=1):
    found = []
    for base, dirs, files in os.walk(folder):
        if base[len(folder):].count(os.sep) >= depth: dirs[:] = []
        found += [os.path.join(base, f) for f in sorted(files) if LICENCE_FILE.match(f)]
    return found

def nuspec(folder):
    for f in os.listdir(folder):
        if f.endswith(".nuspec"):
            root = ET.parse(os.path.join(folder, f)).getroot()
            meta = {el.tag.split("}")[1]: el for el in root.iter() if "}" in el.tag}
            return meta
    return {}

deps = json.load(open(deps_path))
for key, lib in sorted(deps.get("libraries", {}).items()):
    if lib.get("type") != "package": continue
    pid, ver = key.split("/")
    folder = os.path.join(nuget, lib.get("path") or f"{pid.lower()}/{ver}")
    target = os.path.join(out, pid)
    files = licence_files(folder) if os.path.isdir(folder) else []
    meta = nuspec(folder) if os.path.isdir(folder) else {}
    copyright_line = (meta.get("copyright").text or "").strip() if meta.get("copyright") is not None else ""
    authors = (meta.get("authors").text or "").strip() if meta.get("authors") is not None else ""
    os.makedirs(target, exist_ok=True)
    if files:
        for f in files: shutil.copy(f, os.path.join(target, os.path.basename(f)))
        index.append(f"{pid} {ver}: {', '.join(os.path.basename(f) for f in files)}")
        continue
    lic = meta.get("license")
    expr = (lic.text or "").strip() if lic is not None and lic.get("type") == "expression" else ""
    ids = [t for t in re.split(r"\s+(?:OR|AND|WITH)\s+|[()]", expr) if t.strip()]
    if not ids: missing.append(f"{pid} {ver}"); continue
    with open(os.path.join(target, "LICENSE.txt"), "w") as w:
        w.write(f"{pid} {ver}\nLicence: {expr}\n")
        if copyright_line: w.write(f"{copyright_line}\n")
        elif authors: w.write(f"Copyright (c) {authors}\n")
        for i in ids:
            src = os.path.join(texts, i.strip() + ".txt")
            if not os.path.exists(src): missing.append(f"{pid} {ver} ({i})"); continue
            w.write("\n" + open(src).read())
    index.append(f"{pid} {ver}: {expr}")

# the runtime itself
runtime = os.path.join(nuget, f"microsoft.netcore.app.runtime.{rid}")
if os.path.isdir(runtime):
    ver = sorted(os.listdir(runtime))[-1]
    target = os.path.join(out, ".NET runtime")
    os.makedirs(target, exist_ok=True)
    files = licence_files(os.path.join(runtime, ver))
    for f in files: shutil.copy(f, target)
    index.append(f".NET runtime {ver}: {', '.join(os.path.basename(f) for f in files)}")
    if not files: missing.append(f".NET runtime {ver}")
else:
    missing.append(f".NET runtime pack for {rid}")

# raylib, built into the native library that Raylib-cs ships
app = os.path.dirname(deps_path)
if any(os.path.exists(os.path.join(app, n)) for n in ("libraylib.so", "raylib.dll", "libraylib.dylib")):
    os.makedirs(os.path.join(out, "raylib"), exist_ok=True)
    shutil.copy(os.path.join(texts, "raylib.txt"), os.path.join(out, "raylib", "LICENSE.txt"))
    index.append("raylib 5.5 (native): zlib")

# fonts kept in the repository, wherever their folder is
for base, dirs, files in os.walk(repo):
    dirs[:] = [d for d in dirs if d not in (".git", "bin", "obj", "artifacts", "node_modules")]
    if "font" not in os.path.basename(base).lower(): continue
    found = [f for f in sorted(files) if LICENCE_FILE.match(f)]
    if not found: continue
    target = os.path.join(out, "fonts", os.path.relpath(base, repo).replace(os.sep, "_"))
    os.makedirs(target, exist_ok=True)
    for f in found: shutil.copy(os.path.join(base, f), target)
    index.append(f"fonts in {os.path.relpath(base, repo)}: {', '.join(found)}")

with open(os.path.join(out, "README.txt"), "w") as w:
    w.write("Libraries and fonts shipped with Ridgeline, and where their licences are in this folder:\n\n")
    w.write("\n".join(index) + "\n")
if missing:
    print("release: no licence found for: " + "; ".join(missing), file=sys.stderr)
    sys.exit(1)
print(f"release: {len(index)} licence entries")
