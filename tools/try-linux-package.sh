#!/usr/bin/env bash
# Runs the Linux package as a player's machine without fonts or ICU would: copied to a new folder, in an
# empty environment (HOME and DISPLAY only, HOME a new folder), with /usr/share/fonts and the ICU libraries
# hidden in private mount namespaces (needs root; nothing changes outside them). First, with both hidden,
# the commands that need no window (--version, the store); then, with the fonts hidden, the window, taking
# screenshots of the settings dialog in Russian and Thai into the folder it names at the end (the first
# part also runs the package's install.sh into the new HOME). ICU stays
# visible to the window run only where the machine's OpenGL needs it: Mesa's software renderer links it
# through LLVM and libxml2 (the game's own libraries do not: see the ldd line). Fails when the program does.
#
#   tools/try-linux-package.sh [dist/concentric-VERSION-linux-x64]
set -euo pipefail
cd "$(dirname "$0")/.."
package=${1:-$(ls -d dist/concentric-*-linux-x64 | tail -n 1)}
work=$(mktemp -d /tmp/concentric-try-XXXXXX)
cp -R "$package" "$work/app"
mkdir -p "$work/home" "$work/empty" "$work/shots"
for language in Russian Thai; do
  cat > "$work/$language.txt" <<SCRIPT
waitfor game
language $language
view SettingsDialog
waitfor view SettingsDialog
frames 2
screenshot $work/shots/settings-$language.png
quit
SCRIPT
done

display=:$((170 + $$ % 20))
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
sleep 1

echo "package libraries that link ICU: $(for library in "$work"/app/*.so; do ldd "$library" | grep -q libicu && basename "$library"; done | wc -l)"

# hide WHAT...: fonts, icu
inside() {
  unshare -m sh -es "$work" "$display" "$@"
}

inside fonts icu <<'INSIDE'
work=$1
display=$2
mount --bind "$work/empty" /usr/share/fonts
for library in /usr/lib/x86_64-linux-gnu/libicu*.so*; do
  [ -f "$library" ] && mount --bind /dev/null "$library"
done
echo "without fonts ($(find /usr/share/fonts -type f | wc -l) files) and ICU ($(cat /usr/lib/x86_64-linux-gnu/libicuuc.so.* 2>/dev/null | wc -c) bytes):"
run() { env -i HOME="$work/home" DISPLAY="$display" "$work/app/concentric" "$@"; }
run --version
run --help | head -n 1
run store set is_gdpr_applied int 1
run store set player_name string "Игрок ผู้เล่น"
run store get player_name
# The install step of the README, into the new HOME: the command, the menu entry and the icons.
env -i HOME="$work/home" PATH=/usr/bin:/bin sh "$work/app/install.sh"
env -i HOME="$work/home" DISPLAY="$display" "$work/home/.local/bin/concentric" --version
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$work/home/.local/share/applications/concentric.desktop" && echo "installed menu entry: valid"; fi
ls "$work/home/.local/share/icons/hicolor/256x256/apps/concentric.png" "$work/home/.local/share/icons/hicolor/scalable/apps/concentric.svg"
INSIDE

inside fonts <<'INSIDE'
work=$1
display=$2
mount --bind "$work/empty" /usr/share/fonts
echo "without fonts ($(find /usr/share/fonts -type f | wc -l) files), in a window:"
run() { env -i HOME="$work/home" DISPLAY="$display" "$work/app/concentric" "$@"; }
for language in Russian Thai; do
  run --windowed 540x960 --script "$work/$language.txt" > "$work/$language.log" 2>&1 || { cat "$work/$language.log"; exit 1; }
  grep -o "font '[^']*'" "$work/$language.log" | head -n 1
  ! grep -E "WARN.*[Ff]ont" "$work/$language.log"
done
INSIDE
ls "$work/home/.local/share/Concentric" >/dev/null
echo "screenshots: $work/shots"
