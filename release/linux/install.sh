#!/bin/sh
# Installs LittleBaker for the current user, with a menu entry:
#   ./install.sh            copies this folder to ~/.local/share/littlebaker
#   ./install.sh --remove   removes everything the install made
# Nothing outside the user's own ~/.local is touched; no root needed.
set -eu

data="${XDG_DATA_HOME:-$HOME/.local/share}"
dest="$data/littlebaker"
entry="$data/applications/littlebaker.desktop"
icon="$data/icons/hicolor/256x256/apps/littlebaker.png"
link="$HOME/.local/bin/littlebaker"

refresh_menu() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

remove() {
  rm -rf "$dest"
  rm -f "$entry" "$icon"
  # Only our own link goes, never a file of the same name that something else put there.
  if [ -L "$link" ]; then rm -f "$link"; fi
  refresh_menu
}

case "${1:-}" in
  --remove|--uninstall)
    remove
    echo "LittleBaker removed."
    exit 0
    ;;
  "") ;;
  *)
    echo "usage: $0 [--remove]" >&2
    exit 2
    ;;
esac

here=$(cd "$(dirname "$0")" && pwd)
if [ ! -x "$here/LittleBaker" ] || [ ! -d "$here/content/screens" ]; then
  echo "$here does not hold the game (LittleBaker and content/); run the install.sh that came with it" >&2
  exit 1
fi
if [ "$here" = "$dest" ]; then
  echo "already installed in $dest" >&2
  exit 1
fi

# A fresh copy each time: an older version's files never mix with the new one's.
rm -rf "$dest.new"
mkdir -p "$dest.new"
cp -R "$here/." "$dest.new/"
rm -rf "$dest"
mv "$dest.new" "$dest"

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")" "$(dirname "$link")"
cp "$here/littlebaker.png" "$icon"
# The Exec line quotes the program's path, so a home folder with spaces still starts it.
escaped=$(printf '%s' "$dest/LittleBaker" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$escaped" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/littlebaker.desktop" >"$entry"
chmod 644 "$entry"
ln -sf "$dest/LittleBaker" "$link"
refresh_menu

echo "LittleBaker $(cat "$dest/VERSION" 2>/dev/null || true) installed in $dest"
echo "Start it from the menu (Games), or run: $link"
echo "Remove it with: $dest/install.sh --remove"
