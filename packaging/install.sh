#!/bin/sh
# Installs Busway for the current user, from the folder this archive was unpacked to:
#   ./install.sh --user            the game in ~/.local/lib/busway, the command ~/.local/bin/busway,
#                                  the menu entry and its icon under ~/.local/share
#   ./install.sh --user --uninstall   takes all of that away again (settings are kept)
# Nothing needs root and nothing outside those folders is touched. Installing again replaces
# the installed copy. The menu entry follows $XDG_DATA_HOME where it is set.
set -eu

usage() {
  echo "usage: ./install.sh --user [--uninstall]" >&2
  echo "Busway installs for one user only (under ~/.local); no root is needed." >&2
  exit 2
}

user=false
uninstall=false
for arg in "$@"; do
  case "$arg" in
    --user) user=true ;;
    --uninstall) uninstall=true ;;
    -h|--help) usage ;;
    *) echo "install.sh: unknown option '$arg'" >&2; usage ;;
  esac
done
[ "$user" = true ] || usage
[ -n "${HOME:-}" ] && [ -d "$HOME" ] || { echo "install.sh: HOME is not set to a folder" >&2; exit 1; }

here=$(dirname -- "$(readlink -f -- "$0")")
lib="$HOME/.local/lib/busway"
bin="$HOME/.local/bin"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/scalable/apps"

refresh_menu() {
  # Desktops that keep a cache of the menu pick the change up at once; the others read the folder.
  if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$apps" 2>/dev/null || true
  fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
  fi
}

if [ "$uninstall" = true ]; then
  rm -f "$apps/busway.desktop" "$icons/busway.svg"
  [ -L "$bin/busway" ] && rm -f "$bin/busway"
  rm -rf "$lib"
  refresh_menu
  echo "Busway is uninstalled (your settings in ${XDG_DATA_HOME:-$HOME/.local/share}/busway are kept)."
  exit 0
fi

for f in busway lib/busway busway.desktop busway.svg; do
  [ -e "$here/$f" ] || { echo "install.sh: $here/$f is missing; unpack the whole archive and run install.sh from it" >&2; exit 1; }
done

if [ "$(readlink -f -- "$lib" 2>/dev/null || true)" != "$here" ]; then
  # Into a fresh folder beside the old one, then swapped in, so a failed copy leaves the old install.
  mkdir -p "$(dirname -- "$lib")"
  rm -rf "$lib.new"
  cp -R "$here" "$lib.new"
  rm -rf "$lib"
  mv "$lib.new" "$lib"
fi

mkdir -p "$bin" "$apps" "$icons"
ln -sf "$lib/busway" "$bin/busway"
cp "$lib/busway.svg" "$icons/busway.svg"

# The menu entry names the installed command by its full path: ~/.local/bin is not on every PATH.
while IFS= read -r line; do
  case "$line" in
    Exec=*) echo "Exec=\"$bin/busway\"" ;;
    *) echo "$line" ;;
  esac
done < "$lib/busway.desktop" > "$apps/busway.desktop"
chmod 644 "$apps/busway.desktop"
refresh_menu

echo "Busway is installed: $bin/busway, and Busway in the Games menu."
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "To start it by name from a terminal, add $bin to your PATH." ;;
esac
