#!/usr/bin/env bash
# Builds the release a player installs: artifacts/busway-<version>-linux-x64.tar.gz.
#
# The game is published self-contained and compiled ahead of time to native code (NativeAOT):
# one executable with the .NET runtime inside, beside raylib's native library, the font and the
# game's content. Nothing else is needed on the player's machine but a desktop (X11 or XWayland
# with OpenGL 3.3) and, for sound, ALSA. The archive holds:
#   busway             the launcher (passes every option on)
#   install.sh         ./install.sh --user puts it under ~/.local, with a menu entry
#   busway.desktop     the menu entry, busway.svg its icon
#   README.md          the project's README
#   LICENSES/          the licence of every library inside
#   lib/               the executable, libraylib.so, Assets/ (font) and Content/ (levels, cities)
#
# Usage: scripts/package.sh          prints the archive's path as its last line
# Needs the .NET 10 SDK and a C toolchain for the native link (gcc or clang, with binutils);
# on Debian the toolchain is installed when it is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

rid=linux-x64
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Busway.Desktop/Busway.Desktop.csproj | head -n 1)
[ -n "$version" ] || { echo "package.sh: no <Version> in src/Busway.Desktop/Busway.Desktop.csproj" >&2; exit 1; }
name="busway-$version-$rid"
out="$PWD/artifacts"
stage="$out/package"
archive="$out/$name.tar.gz"

need=()
command -v gcc >/dev/null 2>&1 || command -v clang >/dev/null 2>&1 || need+=(gcc)
command -v objcopy >/dev/null 2>&1 || need+=(binutils)
dpkg -s libc6-dev >/dev/null 2>&1 || need+=(libc6-dev)
if [ ${#need[@]} -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "package.sh: the native link needs ${need[*]}; install them and run again" >&2
    exit 1
  fi
  echo "Installing: ${need[*]}"
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}"
fi

rm -rf "$stage"
mkdir -p "$stage"
dotnet publish src/Busway.Desktop -c Release -r "$rid" --self-contained -p:PublishAot=true \
  -o "$stage/publish" -nologo -v quiet

root="$stage/$name"
mkdir -p "$root/lib" "$root/LICENSES"
cp "$stage/publish/busway" "$stage/publish/libraylib.so" "$root/lib/"
cp -R "$stage/publish/Assets" "$stage/publish/Content" "$root/lib/"
cp packaging/busway packaging/install.sh packaging/busway.desktop packaging/busway.svg README.md "$root/"
chmod 755 "$root/busway" "$root/install.sh" "$root/lib/busway"

# Licences: ours for the native pieces and the packages that declare an expression, the
# packages' own files for the rest (found in the restore's package folder).
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
runtime_version=$(ls "$packages/microsoft.netcore.app.runtime.nativeaot.$rid" | sort -V | tail -n 1)
runtime="$packages/microsoft.netcore.app.runtime.nativeaot.$rid/$runtime_version"
jitter=$(ls -d "$packages"/jitter2/* | sort -V | tail -n 1)
cp packaging/licenses/*.txt "$root/LICENSES/"
cp "$runtime/LICENSE.TXT" "$root/LICENSES/dotnet-runtime.txt"
cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$root/LICENSES/dotnet-runtime-third-party-notices.txt"
cp "$jitter/LICENSE" "$root/LICENSES/Jitter2.txt"
cp "$jitter/THIRD-PARTY-NOTICES.txt" "$root/LICENSES/Jitter2-third-party-notices.txt"
cp src/Busway.Desktop/Assets/Fonts/LICENSE-DejaVu.txt "$root/LICENSES/DejaVu-fonts.txt"

rm -f "$archive"
tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
rm -rf "$stage"
echo "$(du -h "$archive" | cut -f1) $archive"
echo "$archive"
