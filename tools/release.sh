#!/usr/bin/env bash
# Builds the archives a player downloads, one per platform, each with the .NET runtime inside:
#   Skyhook-VERSION-linux-x64.tar.gz   Skyhook, libraylib.so, the desktop entry and icon
#   Skyhook-VERSION-win-x64.zip        Skyhook.exe (with the icon and version information), raylib.dll
#   Skyhook-VERSION-osx-x64.tar.gz     Skyhook.app (Intel Macs)
#   Skyhook-VERSION-osx-arm64.tar.gz   Skyhook.app (Apple silicon)
# Then checks each archive's contents; the Linux one (on a Linux x64 machine) is also unpacked
# into an empty folder and run: --version, every scene headless, and a screenshot under Xvfb.
#
# usage: tools/release.sh [--out DIR] [PLATFORM ...]    (default: all four, into artifacts/release)
# Needs the .NET SDK, git, tar, zip, unzip, file and python3 (which checks the Windows executable's
# resources).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=$root/artifacts/release
platforms=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) platforms+=("$1"); shift ;;
    *) echo "usage: tools/release.sh [--out DIR] [linux-x64|win-x64|osx-x64|osx-arm64 ...]" >&2; exit 2 ;;
  esac
done
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-x64 osx-arm64)
mkdir -p "$out"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
version=$(dotnet msbuild src/Skyhook -getProperty:Version)
commit=$(git rev-parse HEAD 2>/dev/null || echo unknown)
echo "Skyhook $version, commit $commit"

fail() { echo "release: $*" >&2; exit 1; }

# The icon files, drawn by the game's own code.
mkdir -p "$work/icons"
dotnet run -c Release --project src/Skyhook -- --export-icons "$work/icons" >/dev/null

publish() { # RID FOLDER [extra msbuild arguments]
  local rid=$1 folder=$2; shift 2
  echo "publishing $rid"
  dotnet publish src/Skyhook -c Release -r "$rid" -p:SkyhookRelease=true -o "$folder" "$@" -nologo -clp:ErrorsOnly
}

readme() { # PLATFORM FILE
  sed -e "s/@VERSION@/$version/g" -e "s/@PLATFORM@/$1/g" tools/release/README.txt > "$2"
}

expect_file() { # PATH DESCRIPTION PATTERN (what `file` must say)
  [ -f "$1" ] || fail "$(basename "$1") is missing"
  file -b "$1" | grep -Eq "$3" || fail "$(basename "$1") is not $2: $(file -b "$1")"
}

package_linux() {
  local name=Skyhook-$version-linux-x64 dir=$work/linux-x64
  publish linux-x64 "$dir/$name"
  cp "$work/icons/icon.png" "$dir/$name/skyhook.png"
  cp tools/release/skyhook.desktop "$dir/$name/"
  install -m 755 tools/release/install-desktop-entry.sh "$dir/$name/"
  readme linux-x64 "$dir/$name/README.txt"
  tar -czf "$out/$name.tar.gz" -C "$dir" "$name"
}

package_windows() {
  local name=Skyhook-$version-win-x64 dir=$work/win-x64
  publish win-x64 "$dir/$name" -p:ApplicationIcon="$work/icons/icon.ico"
  readme win-x64 "$dir/$name/README.txt"
  (cd "$dir" && zip -qr -9 "$out/$name.zip" "$name")
}

# The icon's every image and the version information are resources in the executable.
check_windows_resources() { # EXE
  python3 - "$1" "$work/icons/icon.ico" "$version" <<'PY' || fail "win-x64: Skyhook.exe lacks the icon or the version information"
import struct, sys
exe, ico, version = open(sys.argv[1], "rb").read(), open(sys.argv[2], "rb").read(), sys.argv[3]
count = struct.unpack_from("<H", ico, 4)[0]
for i in range(count):
    size, offset = struct.unpack_from("<II", ico, 6 + 16 * i + 8)
    assert ico[offset:offset + size] in exe, f"icon image {i} is not in the executable"
for key, value in (("ProductName", "Skyhook"), ("FileVersion", version)):
    assert (key + "\0").encode("utf-16-le") in exe and value.encode("utf-16-le") in exe, f"no {key} {value}"
PY
}

package_macos() { # RID
  local rid=$1 name=Skyhook-$version-$1 dir=$work/$1
  local app=$dir/$name/Skyhook.app
  publish "$rid" "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  cp "$work/icons/icon.icns" "$app/Contents/Resources/Skyhook.icns"
  sed -e "s/@VERSION@/$version/g" tools/release/Info.plist.in > "$app/Contents/Info.plist"
  readme "$rid" "$dir/$name/README.txt"
  tar -czf "$out/$name.tar.gz" -C "$dir" "$name"
}

# What a player unpacks: the executable and the native raylib library for that platform, and the icon.
check_archive() { # RID
  local rid=$1 into=$work/check-$1 top
  mkdir -p "$into"
  case "$rid" in
    win-x64) unzip -q "$out/Skyhook-$version-$rid.zip" -d "$into" ;;
    *) tar -xzf "$out/Skyhook-$version-$rid.tar.gz" -C "$into" ;;
  esac
  top=$into/Skyhook-$version-$rid
  [ -f "$top/README.txt" ] || fail "$rid: README.txt is missing"
  find "$into" -name '*.pdb' | grep -q . && fail "$rid: debug symbols in the archive"
  case "$rid" in
    linux-x64)
      expect_file "$top/Skyhook" "a Linux x64 executable" 'ELF 64-bit.*x86-64'
      [ -x "$top/Skyhook" ] || fail "linux-x64: Skyhook is not executable"
      expect_file "$top/libraylib.so" "the Linux x64 raylib" 'ELF 64-bit LSB shared object, x86-64'
      expect_file "$top/skyhook.png" "a 256 px PNG icon" 'PNG image data, 256 x 256'
      grep -q '^Icon=skyhook$' "$top/skyhook.desktop" || fail "linux-x64: the desktop entry names no icon" ;;
    win-x64)
      expect_file "$top/Skyhook.exe" "a windowed Windows x64 executable" 'PE32\+ executable \(GUI\) x86-64'
      expect_file "$top/raylib.dll" "the Windows x64 raylib" 'PE32\+ executable \(DLL\).*x86-64'
      check_windows_resources "$top/Skyhook.exe" ;;
    osx-x64|osx-arm64)
      local arch=x86_64; [ "$rid" = osx-arm64 ] && arch=arm64
      local contents=$top/Skyhook.app/Contents
      expect_file "$contents/MacOS/Skyhook" "a macOS $arch executable" "Mach-O 64-bit.*$arch executable"
      [ -x "$contents/MacOS/Skyhook" ] || fail "$rid: Skyhook is not executable"
      expect_file "$contents/MacOS/libraylib.dylib" "the macOS $arch raylib" "Mach-O 64-bit.*$arch.*(dynamically linked shared library|dylib)"
      expect_file "$contents/Resources/Skyhook.icns" "an icon family" 'Mac OS X icon'
      grep -q '<string>Skyhook</string>' "$contents/Info.plist" || fail "$rid: Info.plist names no executable" ;;
  esac
  echo "checked $rid: $(du -h "$out/Skyhook-$version-$rid".* | cut -f1) archive"
}

for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64) package_linux ;;
    win-x64) package_windows ;;
    osx-x64|osx-arm64) package_macos "$rid" ;;
  esac
  check_archive "$rid"
done

if [[ " ${platforms[*]} " == *" linux-x64 "* ]] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
  tools/release/run-check.sh "$work/check-linux-x64/Skyhook-$version-linux-x64" "$commit"
fi
ls -l "$out"
