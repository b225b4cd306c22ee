#!/bin/sh
# Installs Siegeline @VERSION@ for the current user, under ~/.local: the program in
# ~/.local/lib/siegeline, the command ~/.local/bin/siegeline, the menu entry, the icons and the
# metadata in ~/.local/share. Every file and folder it makes is recorded in
# ~/.local/lib/siegeline/installed-files, and uninstall.sh removes exactly those.
# Run it again to install a newer version over an older one.
set -eu

id=com.siegeline.game
src=$(dirname "$(readlink -f "$0")")
home=${HOME:?install.sh: HOME is not set}
data=${XDG_DATA_HOME:-$home/.local/share}
lib=$home/.local/lib/siegeline
bin=$home/.local/bin
manifest=$lib/installed-files

say() { printf '%s\n' "$*"; }
fail() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }

if [ ! -x "$src/program/Siegeline" ] || [ ! -f "$src/share/applications/$id.desktop" ]; then
  fail "the archive is incomplete here ($src): unpack all of it and run install.sh from the unpacked folder"
fi

# Nothing is overwritten that an earlier install of ours did not put there.
set -- "$lib" "$bin/siegeline" "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
for size in 64 128 256; do set -- "$@" "$data/icons/hicolor/${size}x${size}/apps/$id.png"; done
for t in "$@"; do
  if [ -e "$t" ] || [ -L "$t" ]; then
    if [ ! -f "$manifest" ] || ! grep -qxF -e "f $t" -e "d $t" "$manifest"; then
      fail "$t is in the way and was not put there by this installer; move it away and run install.sh again (nothing was changed)"
    fi
  fi
done

# An earlier install is removed first, by its own record, so no file of it is left behind.
if [ -f "$manifest" ]; then
  "$src/uninstall.sh" --quiet
fi

record=$(mktemp)
done_ok=0
# A failed install takes back what it had made, so it never leaves files nobody records.
rollback() {
  if [ "$done_ok" -eq 0 ]; then
    tac "$record" | while IFS= read -r line; do
      case "$line" in
        "f "*) rm -f -- "${line#f }" ;;
        "d "*) rmdir -- "${line#d }" 2>/dev/null || true ;;
      esac
    done
    printf 'install.sh: the install failed; nothing of it was kept\n' >&2
  fi
  rm -f "$record"
}
trap rollback EXIT
trap 'exit 1' INT TERM HUP

# mkdir -p, recording each folder that did not exist yet.
make_dir() {
  [ -d "$1" ] && return 0
  make_dir "$(dirname "$1")"
  mkdir -- "$1"
  printf 'd %s\n' "$1" >>"$record"
}

put() { # put FILE DEST: copies one file and records it
  make_dir "$(dirname "$2")"
  cp -- "$1" "$2"
  printf 'f %s\n' "$2" >>"$record"
}

# The program and its launcher.
make_dir "$lib"
(cd "$src" && find program siegeline uninstall.sh LICENSE README.txt) | while IFS= read -r rel; do
  if [ -d "$src/$rel" ]; then make_dir "$lib/$rel"; else put "$src/$rel" "$lib/$rel"; fi
done
chmod 755 "$lib/siegeline" "$lib/uninstall.sh" "$lib/program/Siegeline"

make_dir "$bin"
ln -s -- "$lib/siegeline" "$bin/siegeline"
printf 'f %s\n' "$bin/siegeline" >>"$record"

# The menu entry starts the installed launcher by its full path, so it works whether or not
# ~/.local/bin is on the PATH of the desktop session.
exec_path=$lib/siegeline
case "$exec_path" in
  *[!A-Za-z0-9/._+-]*)
    # Quoted as the desktop entry format wants: \ " ` $ escaped inside the quotes, then every
    # backslash doubled for the file's own string escapes, and % doubled.
    quoted=$(printf '%s' "$exec_path" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
    exec_line="Exec=\"$quoted\""
    ;;
  *) exec_line="Exec=$exec_path" ;;
esac
make_dir "$data/applications"
desktop=$data/applications/$id.desktop
sed "s|^Exec=.*|$(printf '%s' "$exec_line" | sed 's/[&|\\]/\\&/g')|" "$src/share/applications/$id.desktop" >"$desktop"
printf 'f %s\n' "$desktop" >>"$record"

for size in 64 128 256; do
  put "$src/share/icons/hicolor/${size}x${size}/apps/$id.png" "$data/icons/hicolor/${size}x${size}/apps/$id.png"
done
put "$src/share/metainfo/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"

printf 'f %s\n' "$manifest" >>"$record"
cp -- "$record" "$manifest.tmp"
mv -- "$manifest.tmp" "$manifest"
done_ok=1

# Menus notice a new entry by themselves; the icon theme is told that it changed.
touch "$data/icons/hicolor" 2>/dev/null || true

say "Siegeline @VERSION@ is installed. Start it from your desktop's menu (Games), or run: siegeline"
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) say "($bin is not on your PATH, so the command is $bin/siegeline; the menu entry works as it is.)" ;;
esac
say "To remove it: $lib/uninstall.sh"
