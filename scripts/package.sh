#!/usr/bin/env bash
# Builds the game for players: a self-contained Linux x64 build (no .NET needed on the player's machine)
# with its content, licences, a .desktop entry and an icon, packed as one .tar.gz.
#
#   scripts/package.sh [--out DIR]      # default DIR: artifacts/package
#
# Prints the archive's path last. Unpack it anywhere and run ./roadvane, or ./install-desktop-entry.sh
# to put the game in the desktop's menu.
set -euo pipefail
cd "$(dirname "$0")/.."
SAY_PREFIX=package.sh
. scripts/lib.sh

out=artifacts/package
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0"; exit 0 ;;
    *) say "unknown option '$1' (try --help)"; exit 2 ;;
  esac
done
command -v python3 >/dev/null 2>&1 || apt_install python3 || { say "needs python3 (for the icon and the notices)"; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
rid=linux-x64
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

say "publishing the game for $rid"
# A build of its own (--artifacts-path): nothing of a developer's bin/ and obj/ goes in, and a build or
# test running beside it is left alone.
dotnet publish src/Roadvane.Desktop/Roadvane.Desktop.csproj -c Release -r "$rid" --self-contained true \
  -p:PublishSingleFile=false --artifacts-path "$work/build" -o "$work/publish" -nologo -v quiet
version=$(dotnet msbuild src/Roadvane.Desktop/Roadvane.Desktop.csproj -nologo -t:MinVer -getProperty:MinVerVersion \
  -p:UseArtifactsOutput=true -p:ArtifactsPath="$work/build" 2>/dev/null || true)
[ -n "$version" ] || version=0.1.0-alpha.0
name="roadvane-$version-$rid"
app="$work/$name"
mv "$work/publish" "$app"
[ -d "$app/content" ] || { say "the published build has no content folder"; exit 1; }

# The program is started through a small launcher so its name is the game's, wherever it was unpacked.
cat >"$app/roadvane" <<'SH'
#!/bin/sh
# Starts Roadvane from the folder this script lies in; options as for the game (--help lists them).
here=$(dirname "$(readlink -f "$0")")
exec "$here/Roadvane.Desktop" "$@"
SH
chmod +x "$app/roadvane" "$app/Roadvane.Desktop"

python3 scripts/make-icon.py "$app/roadvane.png" 256

cat >"$app/roadvane.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Version=1.0
Name=Roadvane
GenericName=Truck delivery game
Comment=Deliver cargo through the city and park the rig in its box before time runs out
Exec=roadvane
Icon=roadvane
Terminal=false
Categories=Game;Simulation;
Keywords=truck;delivery;driving;parking;
DESKTOP

cat >"$app/install-desktop-entry.sh" <<'SH'
#!/bin/sh
# Adds Roadvane to the desktop's menu for this user, pointing at the folder this script lies in.
# Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/roadvane.png" "$data/icons/hicolor/256x256/apps/roadvane.png"
sed -e "s|^Exec=.*|Exec=\"$here/roadvane\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/roadvane.png|" \
  "$here/roadvane.desktop" >"$data/applications/roadvane.desktop"
echo "installed $data/applications/roadvane.desktop and $data/icons/hicolor/256x256/apps/roadvane.png"
SH
chmod +x "$app/install-desktop-entry.sh"

# Licences: the game's own, and a notice for everything it ships that others made.
cp LICENSE "$app/LICENSE.txt"
python3 scripts/third-party-notices.py "$app" "$app/Roadvane.Desktop.deps.json" \
  >"$app/THIRD-PARTY-NOTICES.txt"

cat >"$app/README.txt" <<TXT
Roadvane $version for Linux x64

Start the game with ./roadvane (it needs no .NET installed). ./install-desktop-entry.sh adds it to the
desktop's menu. Options: ./roadvane --help. Saved games and settings live in ~/.local/share/Roadvane.

LICENSE.txt is the game's licence; THIRD-PARTY-NOTICES.txt and licenses/ hold those of the libraries,
the .NET runtime and the fonts shipped with it.
TXT

tar -C "$work" -czf "$out/$name.tar.gz" "$name"
say "packed $(du -h "$out/$name.tar.gz" | cut -f1)"
echo "$out/$name.tar.gz"
