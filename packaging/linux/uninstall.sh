#!/bin/sh
# Removes what install.sh put under ~/.local, as its record (~/.local/lib/siegeline/installed-files)
# lists it, and nothing else: folders go only if they are empty and were made by the install.
# The player's progress (~/.local/share/siegeline) is kept.
set -eu

home=${HOME:?uninstall.sh: HOME is not set}
data=${XDG_DATA_HOME:-$home/.local/share}
lib=$home/.local/lib/siegeline
manifest=$lib/installed-files
quiet=0
[ "${1:-}" = "--quiet" ] && quiet=1

if [ ! -f "$manifest" ]; then
  printf 'uninstall.sh: Siegeline is not installed for this user (there is no %s)\n' "$manifest" >&2
  exit 1
fi

# Read the whole record first: the record and this script are on it.
list=$(cat -- "$manifest")

# Only paths inside the home folder or the data folder the install used, never beside them.
ours() {
  case "$1" in
    */../* | */.. | */./* ) return 1 ;;
    "$home"/* | "$data"/*) return 0 ;;
    *) return 1 ;;
  esac
}

printf '%s\n' "$list" | while IFS= read -r line; do
  case "$line" in
    "f "*) path=${line#f }; if ours "$path"; then rm -f -- "$path"; fi ;;
  esac
done
printf '%s\n' "$list" | tac | while IFS= read -r line; do
  case "$line" in
    "d "*) path=${line#d }; if ours "$path"; then rmdir -- "$path" 2>/dev/null || true; fi ;;
  esac
done

if [ "$quiet" -eq 0 ]; then
  printf 'Siegeline is uninstalled. Your progress in %s/siegeline is kept; delete that folder to remove it too.\n' "$data"
fi
