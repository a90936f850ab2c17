#!/usr/bin/env bash
# Publishes the game for players: a self-contained build per platform, packed with its licences.
#
#   tools/publish.sh [RID...]        (linux-x64 win-x64 osx-arm64 by default)
#
# Leaves in dist/:
#   concentric-VERSION-linux-x64.tar.gz   a folder with the program, install.sh, the .desktop file and the icons
#   concentric-VERSION-win-x64.zip        a folder with Concentric.exe (a GUI program with its icon)
#   concentric-VERSION-osx-arm64.zip      Concentric.app (Info.plist, the .icns icon, the program in Contents/MacOS)
# and each unpacked beside its archive. Every package holds LICENSE and THIRD-PARTY-NOTICES.txt and no
# .pdb or .xml file; tools/check-packages.sh checks that, and runs at the end.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)
DIST="$ROOT/dist"
PROJECT=src/Concentric.Desktop/Concentric.Desktop.csproj
APP=Concentric.Desktop
RIDS=("$@")
[ ${#RIDS[@]} -gt 0 ] || RIDS=(linux-x64 win-x64 osx-arm64)
VERSION=$(dotnet msbuild "$PROJECT" -getProperty:Version)
PACKAGES=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')

# The runtime's licence and notices, from the runtime pack the build used.
runtime_licences() {
  local rid=$1 target=$2
  local pack
  pack=$(find "$PACKAGES/microsoft.netcore.app.runtime.$rid" -mindepth 1 -maxdepth 1 -type d | sort -V | tail -n 1)
  mkdir -p "$target/licenses"
  cp "$pack/LICENSE.TXT" "$target/licenses/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$target/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
}

licences() {
  cp LICENSE THIRD-PARTY-NOTICES.txt "$1/"
  runtime_licences "$2" "$1"
}

zip_folder() {
  local folder=$1 archive=$2
  rm -f "$archive"
  (cd "$(dirname "$folder")" && zip -qry "$archive" "$(basename "$folder")")
}

mkdir -p "$DIST"
for rid in "${RIDS[@]}"; do
  name="concentric-$VERSION-$rid"
  build="$DIST/build/$rid"
  rm -rf "$build" "$DIST/$name"
  echo "== $rid"
  dotnet publish "$PROJECT" -c Release -r "$rid" -o "$build" -nologo -v quiet
  # Nothing for debuggers in a player's package.
  find "$build" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -delete
  case "$rid" in
    linux-*)
      package="$DIST/$name"
      mv "$build" "$package"
      mv "$package/$APP" "$package/concentric"
      licences "$package" "$rid"
      cp packaging/linux/concentric.desktop packaging/linux/install.sh "$package/"
      cp src/Concentric/content/icons/concentric.png src/Concentric/content/icons/concentric.svg "$package/"
      chmod +x "$package/concentric" "$package/install.sh"
      tar -C "$DIST" -czf "$DIST/$name.tar.gz" "$name"
      ;;
    win-*)
      package="$DIST/$name"
      mv "$build" "$package"
      mv "$package/$APP.exe" "$package/Concentric.exe"
      licences "$package" "$rid"
      zip_folder "$package" "$DIST/$name.zip"
      ;;
    osx-*)
      package="$DIST/$name"
      bundle="$package/Concentric.app/Contents"
      mkdir -p "$bundle/Resources"
      mv "$build" "$bundle/MacOS"
      mv "$bundle/MacOS/$APP" "$bundle/MacOS/concentric"
      chmod +x "$bundle/MacOS/concentric"
      sed "s/@VERSION@/$VERSION/g" packaging/macos/Info.plist > "$bundle/Info.plist"
      printf 'APPL????' > "$bundle/PkgInfo"
      cp packaging/macos/concentric.icns "$bundle/Resources/"
      licences "$bundle/Resources" "$rid"
      zip_folder "$package/Concentric.app" "$DIST/$name.zip"
      ;;
    *)
      echo "no package layout for $rid" >&2
      exit 2
      ;;
  esac
done
rm -rf "$DIST/build"
tools/check-packages.sh "$DIST" "${RIDS[@]}"
