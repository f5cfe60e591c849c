#!/usr/bin/env bash
# Builds the release a player installs, from one self-contained ReadyToRun publish of the desktop game (the embedded
# server inside, no .NET needed on the player's machine):
#   dist/quillofarm-VERSION-linux-x64.tar.gz   unpack, then ./install.sh --user (or run bin/quillofarm in place)
#   dist/quillofarm_VERSION_amd64.deb          the same files under /usr, built with dpkg-deb
# VERSION is the one in Directory.Build.props. QUILLOFARM_MAINTAINER ("Name <address>") is the .deb's maintainer;
# by default the studio's no-reply address. The archive holds:
#   install.sh  README.txt  bin/quillofarm -> ../lib/quillofarm/quillofarm
#   lib/quillofarm/    the game (QuilloFarm), its launcher (quillofarm), LICENSE, the font and its licence (Content/Fonts)
#   share/applications/io.quillofarm.QuilloFarm.desktop  share/icons/hicolor/SIZE/apps/quillofarm.png  share/metainfo/…
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
  echo "package: Directory.Build.props has no <Version>MAJOR.MINOR.PATCH</Version> (found '$version')" >&2
  exit 1
fi
maintainer=${QUILLOFARM_MAINTAINER:-Kelvra Daviza <noreply@quillofarm.io>}
# dpkg-deb takes a malformed field without a word; the package would only be refused later.
if [[ $maintainer == *[[:cntrl:]]* ]] || ! [[ $maintainer =~ ^[^\<\>]+\ \<[^\<\>\ @]+@[^\<\>\ @]+\>$ ]]; then
  echo "package: QUILLOFARM_MAINTAINER must read 'Name <address>' (found '$maintainer')" >&2
  exit 1
fi
name=quillofarm-$version
# Dated by the last commit, so the same commit packs the same metadata.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
day=$(date -u -d "@$epoch" +%F)

stage=$(mktemp -d)
# The publish's own build of the game for this platform (some 400 MB under obj and bin) is not kept either.
trap 'rm -rf "$stage" src/QuilloFarm.Desktop/{obj,bin}/Release/net10.0/linux-x64 src/QuilloFarm.Server/{obj,bin}/Release/net10.0/linux-x64' EXIT
tree=$stage/$name
program=$tree/lib/quillofarm
mkdir -p "$program" "$tree/bin" "$tree/share/applications" "$tree/share/metainfo" dist

echo "package: publishing $version (self-contained, composite ReadyToRun)"
# Composite: the game and the runtime's libraries compiled as one, so that the generic code the game instantiates over
# its own types is compiled ahead too (without it some 2,000 methods are still compiled while the game starts).
dotnet publish src/QuilloFarm.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
  -warnaserror -v quiet --nologo -clp:NoSummary -o "$program"
# Debug symbols and API docs are for developers; the tracing provider would want LTTng, which players lack.
find "$program" \( -name '*.pdb' -o -name 'QuilloFarm.*.xml' -o -name libcoreclrtraceptprovider.so \) -delete

install -m 755 packaging/quillofarm "$program/quillofarm"
install -m 644 LICENSE "$program/LICENSE"
ln -s ../lib/quillofarm/quillofarm "$tree/bin/quillofarm"
install -m 644 packaging/io.quillofarm.QuilloFarm.desktop "$tree/share/applications/io.quillofarm.QuilloFarm.desktop"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$day/" packaging/io.quillofarm.QuilloFarm.metainfo.xml \
  >"$tree/share/metainfo/io.quillofarm.QuilloFarm.metainfo.xml"
dotnet run --project tools/QuilloFarm.ArtSheet -c Release -v quiet -- --app-icons "$tree/share/icons/hicolor" >/dev/null
install -m 755 packaging/install.sh "$tree/install.sh"
sed "s/@VERSION@/$version/" packaging/README.txt >"$tree/README.txt"

# Same owner, order and times whoever packs it.
pack_tar() {
  tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -cf - "$name" | gzip -n -6 >"dist/$name-linux-x64.tar.gz"
}

# The .deb: the archive's files under /usr (hard links, no second copy), the licences in the doc folder.
root=$stage/deb
lay_out_deb() {
  mkdir -p "$root/usr/share/doc/quillofarm" "$root/DEBIAN"
  cp -al "$tree/bin" "$tree/lib" "$tree/share" "$root/usr/"
  {
    cat <<EOF
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Quillo's Flower Farm

Files: *
Copyright: 2026 Kelvra Daviza
License: all-rights-reserved
 The full text follows, as it ships beside the game.
 .
EOF
    sed -e 's/^$/./' -e 's/^/ /' LICENSE
    cat <<EOF

Files: usr/lib/quillofarm/Content/Fonts/*
Copyright: 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'
License: OFL-1.1
 The full text follows, as it ships beside the font.
 .
EOF
    sed -e 's/^$/./' -e 's/^/ /' "$program/Content/Fonts/OFL.txt"
  } >"$root/usr/share/doc/quillofarm/copyright"
  cat >"$root/DEBIAN/control" <<EOF
Package: quillofarm
Version: $version
Architecture: amd64
Section: games
Priority: optional
Maintainer: $maintainer
Installed-Size: $(du -sk --apparent-size "$root/usr" | cut -f1)
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, zlib1g, libfontconfig1, libfreetype6, libgl1, libicu72 | libicu74 | libicu76
Recommends: libgl1-mesa-dri, libssl3 | libssl3t64, libpulse0 | libasound2 | libasound2t64, xdg-utils
Suggests: libsecret-tools, libnotify-bin
Description: casual farm-and-shop game with Quillo the hedgehog
 Quillo digs, sows, waters and harvests flower fields; a truck takes the
 flowers to a shop in one of five cities where customers buy them. Levels
 open more fields, a bigger fountain and trucks, and the coins picked up
 count in weekly rankings. Korean, English and Chinese. The game runs its
 own backend server inside it; no .NET installation is needed.
EOF
}

export SOURCE_DATE_EPOCH=$epoch
# The links are made before either archive is read: a new link changes the files' status under tar.
lay_out_deb
pack_tar &
tar_job=$!
dpkg-deb --root-owner-group -Zgzip -z6 --build "$root" "dist/quillofarm_${version}_amd64.deb" >/dev/null
wait "$tar_job"
for f in "dist/$name-linux-x64.tar.gz" "dist/quillofarm_${version}_amd64.deb"; do
  echo "package: $f ($(($(stat -c %s "$f") / 1048576)) MB)"
done
