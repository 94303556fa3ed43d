#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES for a published build and copies the licence texts beside it.

Usage: third-party-notices.py APP_FOLDER DEPS_JSON

Every NuGet package and runtime pack the build's deps.json names is listed with its version, licence,
authors and project page (from its .nuspec in the NuGet packages folder); the licence and notice files a
package carries are copied to APP_FOLDER/licenses/<package>/. The fonts' licences under content/fonts are
listed too. The notice goes to standard output.
"""
import json
import os
import re
import shutil
import sys
import xml.etree.ElementTree as ET

NOTICE_FILE = re.compile(r"^(licen[cs]e|copying|notice|third-party-notices|thirdpartynotices)[^/]*$", re.I)


def nuspec_fields(folder, name):
    fields = {}
    for entry in os.listdir(folder):
        if not entry.lower().endswith(".nuspec"):
            continue
        root = ET.parse(os.path.join(folder, entry)).getroot()
        for el in root.iter():
            tag = el.tag.split("}")[-1]
            if tag in ("license", "licenseUrl", "projectUrl", "authors", "copyright") and (el.text or "").strip():
                fields.setdefault(tag, el.text.strip())
                if tag == "license" and el.get("type") == "file":
                    fields["licenseFile"] = el.text.strip()
    return fields


def main(app, deps_path):
    packages_root = os.environ.get("NUGET_PACKAGES") or os.path.expanduser("~/.nuget/packages")
    with open(deps_path, encoding="utf-8") as f:
        deps = json.load(f)
    libraries = sorted((key, value) for key, value in deps.get("libraries", {}).items()
                       if value.get("type") in ("package", "runtimepack"))
    out = ["Roadvane ships the following software made by others, each under its own licence.",
           "The licence and notice files the packages carry are in licenses/<package>/.", ""]
    missing = []
    for key, _ in libraries:
        name, version = key.rsplit("/", 1)
        name = name.removeprefix("runtimepack.")
        folder = os.path.join(packages_root, name.lower(), version.lower())
        if not os.path.isdir(folder):
            missing.append(key)
            continue
        fields = nuspec_fields(folder, name)
        copied = []
        target = os.path.join(app, "licenses", name)
        for entry in sorted(os.listdir(folder)):
            path = os.path.join(folder, entry)
            if os.path.isfile(path) and (NOTICE_FILE.match(entry) or entry == fields.get("licenseFile")):
                os.makedirs(target, exist_ok=True)
                shutil.copy(path, os.path.join(target, entry))
                copied.append(entry)
        out.append(f"{name} {version}")
        if "licenseFile" in fields:
            licence = f"the package's own, licenses/{name}/{fields['licenseFile']}"
        elif "license" in fields:
            licence = f"{fields['license']} (https://licenses.nuget.org/{fields['license']})"
        else:
            licence = fields.get("licenseUrl", "see its files")
        out.append(f"  licence: {licence}")
        for label, tag in (("by", "authors"), ("copyright", "copyright"), ("project", "projectUrl")):
            if tag in fields:
                out.append(f"  {label}: {fields[tag]}")
        if copied:
            out.append(f"  files: {', '.join('licenses/' + name + '/' + c for c in copied)}")
        out.append("")
    fonts = os.path.join(app, "content", "fonts")
    if os.path.isdir(fonts):
        for entry in sorted(os.listdir(fonts)):
            if NOTICE_FILE.match(entry):
                ttf = ", ".join(sorted(e for e in os.listdir(fonts) if e.lower().endswith((".ttf", ".otf"))))
                out.append(f"Fonts ({ttf})")
                out.append(f"  licence: content/fonts/{entry}")
                out.append("")
    if missing:
        sys.exit("no package folder for: " + ", ".join(missing) + f" (looked in {packages_root})")
    print("\n".join(out))


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2])
