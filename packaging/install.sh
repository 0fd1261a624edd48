#!/bin/sh
# Installs the published game for this user: the folder under ~/.local/lib/quietdeck, the icon and the
# menu entry under ~/.local/share. No root needed. "install.sh --uninstall" removes them again
# (the progress in ~/.local/share/quietdeck stays).
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
target="$HOME/.local/lib/quietdeck"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$target" "$apps/quietdeck.desktop" "$icons/quietdeck.png"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
  echo "Quiet Deck removed (the progress is kept in $data/quietdeck)"
  exit 0
fi

if [ ! -x "$here/QuietDeck.App" ]; then
  echo "install.sh runs from the published folder: dotnet publish src/QuietDeck.App -p:PublishProfile=linux-x64" >&2
  exit 1
fi

mkdir -p "$target" "$apps" "$icons"
# Copy into a fresh folder so files of an older version do not linger.
rm -rf "$target.new"
cp -R "$here/." "$target.new"
rm -rf "$target"
mv "$target.new" "$target"
cp "$here/quietdeck.png" "$icons/quietdeck.png"
sed -e "s|^Exec=.*|Exec=\"$target/QuietDeck.App\"|" -e "s|^Icon=.*|Icon=$icons/quietdeck.png|" \
  "$here/quietdeck.desktop" > "$apps/quietdeck.desktop"
chmod +x "$apps/quietdeck.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Quiet Deck installed in $target; it is in the desktop menu as Quiet Deck ($apps/quietdeck.desktop)"
