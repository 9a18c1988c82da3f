#!/usr/bin/env bash
# Makes the release packages into dist/:
#   tools/package.sh                  every package
#   tools/package.sh linux|windows|macos ...   the packages of those systems only
# linux:   pipkindle_<version>_amd64.deb and pipkindle-<version>-linux-x64.tar.gz
# windows: pipkindle-<version>-windows-x64.zip
# macos:   pipkindle-<version>-macos-arm64.zip and pipkindle-<version>-macos-x64.zip (unsigned bundles)
# Each holds a self-contained program (no .NET needed on the machine). Needs the .NET SDK, dpkg-deb,
# zip, gzip and strip; the version is the one in Directory.Build.props. File dates are the last
# commit's and source paths are mapped away, so the same commit gives the same packages.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

families=("$@")
[ ${#families[@]} -gt 0 ] || families=(linux windows macos)
for f in "${families[@]}"; do
  case $f in linux|windows|macos) ;; *) echo "package: unknown system '$f' (linux, windows or macos)" >&2; exit 2 ;; esac
done
for tool in dotnet dpkg-deb zip gzip tar strip; do
  command -v "$tool" >/dev/null || { echo "package: $tool is not installed" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/Pipkindle/Pipkindle.csproj -getProperty:Version)
[ -n "$version" ] || { echo "package: no version in Directory.Build.props" >&2; exit 1; }
id=org.pipkindle.Pipkindle
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
dist=$root/dist
mkdir -p "$dist"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# publish RID DIR: the self-contained program for one system into DIR
publish() {
  echo "package: publishing for $1"
  # compiled ahead, said on the command line so that the engine and game libraries are built knowing it
  dotnet publish src/Pipkindle/Pipkindle.csproj -c Release -r "$1" --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none -p:DebugSymbols=false -p:ContinuousIntegrationBuild=true -o "$2" -nologo -v q >"$work/publish-$1.log" 2>&1 \
    || { cat "$work/publish-$1.log" >&2; echo "package: publish for $1 failed" >&2; exit 1; }
  # LTTng tracing is not used; its provider would make the package depend on liblttng
  rm -f "$2/libcoreclrtraceptprovider.so"
  # raylib comes with its symbol table; the runtime's own libraries are stripped already
  if [ -f "$2/libraylib.so" ]; then strip --strip-unneeded "$2/libraylib.so"; fi
}

# the program's files are read-only data except the executables
normalise() {
  find "$1" -type d -exec chmod 755 {} +
  find "$1" -type f -exec chmod 644 {} +
  find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
}

fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$release_date/g" "$1"; }

# zip_dir DIR ZIP: DIR's content (one top folder) as ZIP, in name order, without extra attributes
zip_dir() {
  rm -f "$2"
  (cd "$1" && find . -mindepth 1 | LC_ALL=C sort | sed 's|^\./||' | zip -X -q -9 "$2" -@)
}

size_check() {
  local bytes
  bytes=$(stat -c %s "$1")
  echo "package: $(basename "$1") $((bytes / 1024 / 1024)) MB"
  [ "$bytes" -le $((60 * 1024 * 1024)) ] || { echo "package: $(basename "$1") is larger than 60 MB" >&2; exit 1; }
}

linux() {
  local pub=$work/linux-x64
  publish linux-x64 "$pub"

  # .deb: the program in /usr/lib/pipkindle, the assets in /usr/share/pipkindle
  local deb=$work/deb
  mkdir -p "$deb/DEBIAN" "$deb/usr/lib" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
           "$deb/usr/share/doc/pipkindle" "$deb/usr/share/man/man6"
  cp -a "$pub" "$deb/usr/lib/pipkindle"
  cp -a assets "$deb/usr/share/pipkindle"
  fill packaging/linux/$id.desktop >"$deb/usr/share/applications/$id.desktop"
  fill packaging/linux/$id.metainfo.xml >"$deb/usr/share/metainfo/$id.metainfo.xml"
  for size in 48 64 128 256 512; do
    mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
    cp packaging/icons/pipkindle-$size.png "$deb/usr/share/icons/hicolor/${size}x${size}/apps/$id.png"
  done
  cp packaging/linux/copyright "$deb/usr/share/doc/pipkindle/copyright"
  printf 'pipkindle (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- Pipkindle <packages@pipkindle.org>  %s\n' \
    "$version" "$version" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" | gzip -9n >"$deb/usr/share/doc/pipkindle/changelog.gz"
  fill packaging/linux/pipkindle.6 | gzip -9n >"$deb/usr/share/man/man6/pipkindle.6.gz"
  mkdir -p "$deb/usr/share/lintian/overrides"
  cp packaging/linux/lintian-overrides "$deb/usr/share/lintian/overrides/pipkindle"
  normalise "$deb"
  chmod 755 "$deb/usr/lib/pipkindle/Pipkindle" "$deb/usr/lib/pipkindle/createdump"
  ln -s ../lib/pipkindle/Pipkindle "$deb/usr/bin/pipkindle"
  touch -h -d "@$SOURCE_DATE_EPOCH" "$deb/usr/bin/pipkindle"
  local installed_kb
  installed_kb=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
  # What the program opens: the C and C++ runtimes (.NET), X11 and GL through GLFW, ALSA through
  # miniaudio (raylib loads the X, GL and sound libraries by name at run time, so they are listed by hand).
  cat >"$deb/DEBIAN/control" <<EOF
Package: pipkindle
Version: $version
Architecture: amd64
Maintainer: Pipkindle <packages@pipkindle.org>
Installed-Size: $installed_kb
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libgl1, libglx-mesa0 | libglx0, libasound2
Recommends: libgl1-mesa-dri, libssl3
Section: education
Priority: optional
Description: puzzles, drawing, letters and a piano for young children
 Pipkindle is a bright, calm place for children aged 3 to 7 to play and learn.
 From one picture menu a child reaches colour-block picture puzzles, classic
 jigsaws, a cake to decorate, free drawing with stamps, letter tracing with
 spoken letter names and an 88-key piano, without reading a word.
 .
 Drawings are kept between visits, and links out of the app are behind a
 question for grown-ups.
EOF
  (cd "$deb" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) >"$deb/DEBIAN/md5sums"
  chmod 644 "$deb/DEBIAN/control" "$deb/DEBIAN/md5sums"
  touch -d "@$SOURCE_DATE_EPOCH" "$deb/DEBIAN" "$deb/DEBIAN/control" "$deb/DEBIAN/md5sums"
  local debfile=$dist/pipkindle_${version}_amd64.deb
  dpkg-deb --root-owner-group -Zxz --build "$deb" "$debfile" >/dev/null
  size_check "$debfile"

  # the folder that runs wherever it is unpacked
  local name=pipkindle-$version-linux-x64
  local tdir=$work/tar/$name
  mkdir -p "$tdir/share/icons"
  cp -a "$pub/." "$tdir/"
  cp -a assets "$tdir/assets"
  cp packaging/linux/$id.desktop "$tdir/share/$id.desktop"
  for size in 48 64 128 256 512; do cp packaging/icons/pipkindle-$size.png "$tdir/share/icons/$size.png"; done
  cp packaging/linux/install.sh "$tdir/install.sh"
  normalise "$tdir"
  chmod 755 "$tdir/Pipkindle" "$tdir/createdump" "$tdir/install.sh"
  ln -s Pipkindle "$tdir/pipkindle"
  touch -h -d "@$SOURCE_DATE_EPOCH" "$tdir/pipkindle"
  local tarfile=$dist/$name.tar.gz
  tar -C "$work/tar" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -cf - "$name" | gzip -9n >"$tarfile"
  size_check "$tarfile"
}

windows() {
  local name=pipkindle-$version-windows-x64
  local dir=$work/win/$name
  publish win-x64 "$dir"
  cp -a assets "$dir/assets"
  normalise "$dir"
  zip_dir "$work/win" "$dist/$name.zip"
  size_check "$dist/$name.zip"
}

macos() {
  for arch in arm64 x64; do
    local name=pipkindle-$version-macos-$arch
    local app=$work/mac-$arch/Pipkindle.app
    mkdir -p "$app/Contents"
    publish osx-$arch "$app/Contents/MacOS"
    cp -a assets "$app/Contents/Resources"
    cp packaging/macos/Pipkindle.icns "$app/Contents/Resources/Pipkindle.icns"
    fill packaging/macos/Info.plist >"$app/Contents/Info.plist"
    printf 'APPL????' >"$app/Contents/PkgInfo"
    normalise "$app"
    chmod 755 "$app/Contents/MacOS/Pipkindle" "$app/Contents/MacOS/createdump"
    zip_dir "$work/mac-$arch" "$dist/$name.zip"
    size_check "$dist/$name.zip"
  done
}

for f in "${families[@]}"; do "$f"; done
