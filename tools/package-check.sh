#!/usr/bin/env bash
# Checks the release that tools/package.sh built, as a player's machine would meet it: the archive unpacked into a
# temporary folder and started through its launcher with no dotnet anywhere on the PATH, offscreen, to the first farm
# frame (the log's first line naming the version, the embedded server's version check passed); the same against a
# server that requires a newer version, which must stop at the update message; install.sh --user and --uninstall in
# a temporary home, which must leave that home exactly as it was, saves included; and the .deb's fields and files
# (its maintainer and the licences among them).
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
archive=dist/quillofarm-$version-linux-x64.tar.gz
deb=dist/quillofarm_${version}_amd64.deb
for f in "$archive" "$deb"; do
  [ -f "$f" ] || { echo "package check: $f is missing (run tools/package.sh)"; exit 1; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail=0
bad() {
  echo "package check: $*"
  fail=1
}

tar -xzf "$archive" -C "$work"
tree=$work/quillofarm-$version
program=$tree/lib/quillofarm

# A PATH with every command of this machine but dotnet.
nodotnet=$work/path
mkdir -p "$nodotnet"
IFS=: read -ra dirs <<<"$PATH"
for d in "${dirs[@]}"; do
  # Earlier folders win, as on the PATH: ln leaves a name that is already there alone.
  if [ -d "$d" ]; then ln -s "$d"/* "$nodotnet/" 2>/dev/null || true; fi
done
rm -f "$nodotnet/dotnet"
if PATH=$nodotnet command -v dotnet >/dev/null; then bad "dotnet is still on the test PATH"; fi

# Every native library the game loads at start is there or on any Linux desktop.
missing=$(find "$program" -maxdepth 1 \( -name '*.so*' -o -name QuilloFarm \) -exec ldd {} + 2>/dev/null | grep 'not found' | sort -u || true)
[ -z "$missing" ] || bad "libraries not found: $missing"

# One start of the game through the launcher, as from the menu (no terminal): its log goes to the state folder.
# play NAME FRAMES SERVER_VERSION SERVER_TYPE, each time in the same home: the log is left in $work/NAME.log.
play() {
  local name=$1 frames=$2 home=$work/game
  mkdir -p "$home"
  # The operator's latest version, written into the embedded server's data before the game first starts it.
  env -i PATH="$nodotnet" HOME="$home" "$program/QuilloFarm.Server" admin --data "$home/.local/share/QuilloFarm/server" version "$3" "$4" >/dev/null
  env -i PATH="$nodotnet" HOME="$home" LANG=C.UTF-8 SDL_VIDEODRIVER=offscreen \
    timeout 180 "$tree/bin/quillofarm" --test-mode --smoke "$frames" --screenshot "$work/$name.png" </dev/null >"$work/$name.out" 2>&1 || {
    bad "$name: the packaged game failed"
    cat "$work/$name.out" "$home/.local/state/QuilloFarm/quillofarm.log" 2>/dev/null || true
  }
  cp "$home/.local/state/QuilloFarm/quillofarm.log" "$work/$name.log" 2>/dev/null || : >"$work/$name.log"
  if [ "$(head -n 1 "$work/$name.log")" != "[info] Quillo's Flower Farm $version" ]; then
    bad "$name: the log's first line is '$(head -n 1 "$work/$name.log")', not the version $version"
  fi
  if grep -q '^\[error\]' "$work/$name.log"; then
    bad "$name: errors were logged"
    grep -A3 '^\[error\]' "$work/$name.log"
  fi
}

# The operator requires exactly this release: the packaged game reports that version and plays on to the farm.
play farm 300 "$version" 2
if grep -q 'First farm frame' "$work/farm.log" && python3 tools/check-frame.py "$work/farm.png" 1080 1920; then
  echo "package check: the unpacked game ran without dotnet to the farm ($(grep -m1 -o 'First farm frame [0-9]* ms' "$work/farm.log"))"
else
  bad "farm: the packaged game did not reach the farm"
  cat "$work/farm.log"
fi

# The operator requires a newer release: the chain stops at the update message, before any sign-in.
play update 200 "$version.1" 2
if grep -q '초기화 성공' "$work/update.log" && ! grep -q -e '로그인에 성공' -e 'First farm frame' "$work/update.log"; then
  echo "package check: a required newer version stops the packaged game at the update message"
else
  bad "update: the packaged game went past a required update (or never reached the version check)"
  cat "$work/update.log"
fi
# The new game's log took the place of the one before, which is kept beside it.
grep -q 'First farm frame' "$work/game/.local/state/QuilloFarm/quillofarm.log.old" || bad "the launcher did not keep the log of the game before"

# ---- install and uninstall in a home of its own ----
home=$work/player
mkdir -p "$home/.config" "$home/.local/share/QuilloFarm" "$home/.local/bin"
printf '[Default Applications]\nx-scheme-handler/http=browser.desktop\n' >"$home/.config/mimeapps.list"
echo "a saved farm" >"$home/.local/share/QuilloFarm/save.b"
echo "#!/bin/sh" >"$home/.local/bin/other-tool"
snapshot() { (cd "$home" && find . -printf '%p %y\n' | sort && find . -type f -exec md5sum {} + | sort); }
before=$(snapshot)
as_player() { env -i PATH="$nodotnet" HOME="$home" "$@"; }

if ! as_player "$tree/install.sh" --user >"$work/install.out" 2>&1; then
  bad "install.sh --user failed"
  cat "$work/install.out"
fi
entry=$home/.local/share/applications/io.quillofarm.QuilloFarm.desktop
launcher=$(sed -n 's/^Exec="\(.*\)" %u$/\1/p' "$entry" 2>/dev/null || true)
{ [ -x "$launcher" ] && [ "$launcher" = "$home/.local/lib/quillofarm/quillofarm" ]; } || bad "the menu entry does not start the installed launcher (Exec: '$launcher')"
if command -v desktop-file-validate >/dev/null && ! desktop-file-validate "$entry"; then bad "the installed menu entry is not valid"; fi
for size in 16 24 32 48 64 128 256 512; do
  python3 - "$home/.local/share/icons/hicolor/${size}x$size/apps/quillofarm.png" "$size" <<'EOF' || bad "icon ${size}x$size is missing or of the wrong size"
import struct, sys
with open(sys.argv[1], "rb") as f:
    head = f.read(24)
assert head[:8] == b"\x89PNG\r\n\x1a\n" and struct.unpack(">II", head[16:24]) == (int(sys.argv[2]),) * 2
EOF
done
[ -f "$home/.local/share/metainfo/io.quillofarm.QuilloFarm.metainfo.xml" ] || bad "the app description is not installed"
as_player "$home/.local/bin/quillofarm" --help </dev/null 2>&1 | grep -q -- '--register-scheme' || bad "the installed command does not run"
if command -v xdg-mime >/dev/null; then
  handler=$(as_player xdg-mime query default x-scheme-handler/reruvizezora 2>/dev/null || true)
  [ "$handler" = io.quillofarm.QuilloFarm.desktop ] || bad "login links are handled by '$handler', not the game"
fi
# Installing again is an upgrade in place.
as_player "$tree/install.sh" --user >/dev/null 2>&1 || bad "a second install.sh --user failed"
# Something of another program's in the way: refused, and nothing changes.
as_player "$home/.local/lib/quillofarm/install.sh" --uninstall >/dev/null 2>&1 || bad "install.sh --uninstall failed"
[ "$(snapshot)" = "$before" ] || { bad "uninstall did not leave the home as it was"; diff <(echo "$before") <(snapshot) || true; }
echo "not ours" >"$home/.local/bin/quillofarm"
if as_player "$tree/install.sh" --user >/dev/null 2>&1; then bad "install.sh overwrote a file it had not installed"; fi
{ [ ! -e "$home/.local/lib/quillofarm" ] && [ "$(cat "$home/.local/bin/quillofarm")" = "not ours" ]; } || bad "a refused install changed the home"
rm "$home/.local/bin/quillofarm"
[ "$(snapshot)" = "$before" ] || bad "a refused install left files behind"
[ "$fail" -ne 0 ] || echo "package check: install.sh --user and --uninstall leave the home as it was, the saves and other settings kept"

# ---- the .deb ----
[ "$(dpkg-deb -f "$deb" Package Version Architecture | tr '\n' ' ')" = "Package: quillofarm Version: $version Architecture: amd64 " ] ||
  bad "the .deb's name, version or architecture is wrong"
dpkg-deb -f "$deb" Depends | grep -q 'libfontconfig1' || bad "the .deb does not depend on fontconfig"
mkdir "$work/deb"
dpkg-deb -x "$deb" "$work/deb"
[ "$(readlink -f "$work/deb/usr/bin/quillofarm")" = "$work/deb/usr/lib/quillofarm/quillofarm" ] || bad "the .deb's /usr/bin/quillofarm does not reach the launcher"
diff <(cd "$tree" && find bin lib share | sort) <(cd "$work/deb/usr" && find bin lib share ! -path 'share/doc*' | sort) >/dev/null ||
  bad "the .deb does not hold the archive's files"
# Its dependencies resolve on this Debian (a simulated install changes nothing).
if command -v apt-get >/dev/null && ! apt-get -s -qq install "./$deb" >"$work/apt.out" 2>&1; then
  bad "the .deb would not install here"
  cat "$work/apt.out"
fi
grep -q 'SIL OPEN FONT LICENSE' "$work/deb/usr/share/doc/quillofarm/copyright" || bad "the .deb's copyright file lacks the font's licence"
grep -q 'All rights reserved' "$work/deb/usr/share/doc/quillofarm/copyright" || bad "the .deb's copyright file lacks the game's licence"
# The studio's own licence ships beside the game, and the maintainer is a real address, not a placeholder.
cmp -s LICENSE "$program/LICENSE" || bad "the archive's lib/quillofarm/LICENSE is not the repository's LICENSE"
maintainer=$(dpkg-deb -f "$deb" Maintainer)
[[ $maintainer =~ ^[^\<\>]+\ \<[^\<\>\ @]+@[^\<\>\ @]+\>$ && $maintainer != *.invalid\> && $maintainer != *example.* ]] ||
  bad "the .deb's maintainer '$maintainer' is not a 'Name <address>' of a real domain"

if [ "$fail" -ne 0 ]; then
  echo "package check: FAILED"
  exit 1
fi
echo "package check: passed"
