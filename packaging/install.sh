#!/bin/sh
# Installs Quillo's Flower Farm for the current user, or removes it again.
#
#   ./install.sh --user        from the unpacked archive: the game into ~/.local/lib/quillofarm, the command
#                              ~/.local/bin/quillofarm, the menu entry, icons and app description under
#                              ~/.local/share, and the entry as the handler of the game's login links
#   ./install.sh --uninstall   removes exactly what --user installed (also run from ~/.local/lib/quillofarm)
#
# Every file and folder it makes is listed in ~/.local/lib/quillofarm/installed-files, which --uninstall reads back.
# The player's settings and saves (~/.config/QuilloFarm, ~/.local/share/QuilloFarm) are never touched.
set -eu

scheme=x-scheme-handler/reruvizezora
# The development build's --register-scheme writes quillofarm.desktop; the release's entry has a name of its own.
entry_name=io.quillofarm.QuilloFarm.desktop
metainfo_name=io.quillofarm.QuilloFarm.metainfo.xml

fail() {
  echo "install.sh: $*" >&2
  exit 1
}

usage() {
  echo "usage: install.sh --user | --uninstall" >&2
  exit 2
}

[ $# -eq 1 ] || usage
case "$1" in
  --user | --uninstall) ;;
  -h | --help)
    echo "usage: install.sh --user | --uninstall"
    exit 0
    ;;
  *) usage ;;
esac

case "${HOME:-}" in
  /*) ;;
  *) fail "HOME is not set to an absolute folder" ;;
esac
# The paths go into a line-based list and into the menu entry's Exec line: keep them plain.
data=${XDG_DATA_HOME:-$HOME/.local/share}
config=${XDG_CONFIG_HOME:-$HOME/.config}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
case "$config" in /*) ;; *) config=$HOME/.config ;; esac
# shellcheck disable=SC1003 # a backslash in single quotes, as meant
case "$HOME$data$config" in
  *'
'* | *'"'* | *'`'* | *'$'* | *'\'*) fail "the home, data or config folder's name holds a character a menu entry cannot start (newline, \", \`, \$ or \\)" ;;
esac
program=$HOME/.local/lib/quillofarm
command=$HOME/.local/bin/quillofarm
manifest=$program/installed-files

# ---- uninstall ----

# Removes what the list names: files and links first, then the folders it made, deepest first, when empty.
remove_listed() {
  list=$1
  while IFS= read -r line; do
    path=${line#? }
    case "$path" in
      "$HOME"/*) ;;
      *) continue ;; # never outside the home folder, whatever the list says
    esac
    case "$line" in
      "f "*) if [ -f "$path" ] || [ -L "$path" ]; then rm -f "$path"; fi ;;
    esac
  done <"$list"
  sed -n 's/^d //p' "$list" | sort -r | while IFS= read -r dir; do
    case "$dir" in "$HOME"/*) ;; *) continue ;; esac
    # The desktop database writes its cache into a folder of entries; a folder this made holds no other.
    if [ "$dir" = "$data/applications" ] && [ -f "$dir/mimeinfo.cache" ] && [ "$(ls -A "$dir")" = mimeinfo.cache ]; then
      rm -f "$dir/mimeinfo.cache"
    fi
    rmdir "$dir" 2>/dev/null || true
  done
  # The link association, if it is still this game's.
  if grep -qx "m $scheme" "$list" && [ -f "$config/mimeapps.list" ]; then
    sed -i "\\|^$scheme=$entry_name;\\{0,1\\}\$|d" "$config/mimeapps.list"
    # A list that the association made, left with section headings only, goes too.
    if grep -qxF "c $config/mimeapps.list" "$list" && ! grep -qv -e '^\[.*\]$' -e '^[[:space:]]*$' "$config/mimeapps.list"; then
      rm -f "$config/mimeapps.list"
    fi
  fi
  sed -n 's/^d //p' "$list" | grep -xF "$config" | while IFS= read -r dir; do rmdir "$dir" 2>/dev/null || true; done
}

uninstall() {
  [ -f "$manifest" ] || fail "Quillo's Flower Farm is not installed for this user (no $manifest)"
  # The list is inside the folder it removes: read it from a copy.
  list=$(mktemp)
  cp "$manifest" "$list"
  remove_listed "$list"
  rm -f "$list"
  if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$data/applications" ]; then
    update-desktop-database -q "$data/applications" 2>/dev/null || true
  fi
}

if [ "$1" = --uninstall ]; then
  uninstall
  echo "Quillo's Flower Farm is uninstalled. Your farm stays in $data/QuilloFarm and your settings in $config/QuilloFarm."
  exit 0
fi

# ---- install ----

here=$(readlink -f -- "$0")
here=${here%/*}
[ -x "$here/lib/quillofarm/QuilloFarm" ] || fail "run the install.sh in the unpacked archive (lib/quillofarm/QuilloFarm is not beside it)"

# Nothing of someone else's is overwritten: a file in the way that an earlier install did not list stops here.
for target in "$command" "$data/applications/$entry_name" "$data/metainfo/$metainfo_name"; do
  if { [ -e "$target" ] || [ -L "$target" ]; } && ! { [ -f "$manifest" ] && grep -qxF "f $target" "$manifest"; }; then
    fail "$target already exists and was not installed by this script; move it away first"
  fi
done
if [ -e "$program" ] && [ ! -f "$manifest" ]; then fail "$program already exists and was not installed by this script; move it away first"; fi

# An earlier install is an upgrade: it goes first, the saves stay.
if [ -f "$manifest" ]; then uninstall; fi

list=$(mktemp)
# Stopped half-way, what was made so far is still listed, so --uninstall can take it away.
trap 'if [ -d "$program" ] && [ ! -f "$manifest" ]; then { cat "$list"; echo "f $manifest"; } >"$manifest"; fi; rm -f "$list"' EXIT

# mkdir -p that lists each folder it makes.
make_dir() {
  missing=""
  d=$1
  while [ -n "$d" ] && [ ! -d "$d" ]; do
    missing="$d
$missing"
    d=${d%/*}
  done
  printf '%s' "$missing" | while IFS= read -r m; do
    [ -n "$m" ] || continue
    mkdir "$m"
    echo "d $m" >>"$list"
  done
}

put() { # put SOURCE TARGET MODE
  make_dir "${2%/*}"
  cp "$1" "$2.new"
  chmod "$3" "$2.new"
  mv -f "$2.new" "$2"
  echo "f $2" >>"$list"
}

# The game itself, as a whole folder.
make_dir "${program%/*}"
cp -R "$here/lib/quillofarm" "$program"
echo "d $program" >>"$list"
find "$program" -mindepth 1 -type d | while IFS= read -r d; do echo "d $d" >>"$list"; done
find "$program" \( -type f -o -type l \) | while IFS= read -r f; do echo "f $f" >>"$list"; done
cp "$here/install.sh" "$program/install.sh"
chmod 755 "$program/install.sh"
echo "f $program/install.sh" >>"$list"

make_dir "${command%/*}"
ln -sf "$program/quillofarm" "$command"
echo "f $command" >>"$list"

# The menu entry starts the installed launcher by its full path: ~/.local/bin need not be on the PATH.
# (% is doubled for the entry; & and | are escaped for sed.)
exec_path=$(printf '%s' "$program/quillofarm" | sed -e 's/%/%%/g' -e 's/[&|]/\\&/g')
try_path=$(printf '%s' "$program/quillofarm" | sed -e 's/[&|]/\\&/g')
make_dir "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$exec_path\" %u|" -e "s|^TryExec=.*|TryExec=$try_path|" \
  "$here/share/applications/$entry_name" >"$data/applications/$entry_name.new"
mv -f "$data/applications/$entry_name.new" "$data/applications/$entry_name"
echo "f $data/applications/$entry_name" >>"$list"

for icon in "$here"/share/icons/hicolor/*/apps/quillofarm.png; do
  size=${icon%/apps/quillofarm.png}
  size=${size##*/}
  put "$icon" "$data/icons/hicolor/$size/apps/quillofarm.png" 644
done
put "$here/share/metainfo/$metainfo_name" "$data/metainfo/$metainfo_name" 644

# The game's login links open in it. Without xdg-mime the entry's MimeType line still offers it to the desktop.
if command -v xdg-mime >/dev/null 2>&1; then
  [ -e "$config/mimeapps.list" ] || echo "c $config/mimeapps.list" >>"$list"
  make_dir "$config"
fi
if command -v xdg-mime >/dev/null 2>&1 && xdg-mime default "$entry_name" "$scheme" 2>/dev/null; then
  echo "m $scheme" >>"$list"
  linked=yes
else
  linked=no
fi
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
# Desktops notice new icons by the theme folder's time.
touch "$data/icons/hicolor" 2>/dev/null || true

echo "f $manifest" >>"$list"
cp "$list" "$manifest"

echo "Quillo's Flower Farm is installed: find it in your desktop's menu, or run $command."
case ":${PATH:-}:" in *":$HOME/.local/bin:"*) ;; *) echo "($HOME/.local/bin is not on your PATH; the menu entry works without it.)" ;; esac
if [ "$linked" = no ]; then echo "(xdg-mime, from xdg-utils, was not found: login links may not open the game until it is installed and this is run again.)"; fi
echo "To remove it: $program/install.sh --uninstall"
