#!/bin/sh
# Installs Concentric for the current user from this unpacked folder: the program into
# ~/.local/share/concentric, the command into ~/.local/bin, the menu entry and the icons into the
# desktop's folders. Nothing needs root. Run it again to update; 'install.sh --uninstall' removes it all
# (the player's data in ~/.local/share/Concentric stays).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
app="$data/concentric"
bin="$HOME/.local/bin"
desktop="$data/applications/concentric.desktop"
png="$data/icons/hicolor/256x256/apps/concentric.png"
svg="$data/icons/hicolor/scalable/apps/concentric.svg"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$app"
  rm -f "$bin/concentric" "$desktop" "$png" "$svg"
  refresh
  echo "Concentric is removed."
  exit 0
fi

if [ "$here" != "$app" ]; then
  rm -rf "$app.new"
  mkdir -p "$app.new"
  cp -R "$here/." "$app.new/"
  rm -rf "$app"
  mv "$app.new" "$app"
fi

mkdir -p "$bin" "$(dirname "$desktop")" "$(dirname "$png")" "$(dirname "$svg")"
ln -sf "$app/concentric" "$bin/concentric"
cp "$app/concentric.png" "$png"
cp "$app/concentric.svg" "$svg"
# The menu starts the program by its full path: ~/.local/bin is not on every desktop's PATH.
sed "s|^Exec=concentric|Exec=\"$app/concentric\"|" "$app/concentric.desktop" > "$desktop"
refresh
echo "Concentric is installed: start it from the menu or with 'concentric' ($bin must be on your PATH)."
