#!/usr/bin/env bash
# Builds the release archives: the game self-contained (no .NET needed where it is unpacked) for Linux, Windows
# and both kinds of Mac, into artifacts/release/ (or --out DIR). Platforms may be named to build only those.
#   ./release.sh [--out DIR] [linux-x64] [win-x64] [osx-arm64] [osx-x64]
# Needs the .NET SDK and the package registry (for each platform's runtime), nothing else from the network.
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)
out=$root/artifacts/release
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    *) echo "release.sh: unknown argument '$1' (platforms: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

bash tools/ci/install-deps.sh --release

version=$(dotnet msbuild src/Blockwalk -getProperty:Version -nologo)
[[ "$version" =~ ^[0-9]+(\.[0-9]+)*$ ]] || { echo "release.sh: no version in Directory.Build.props ('$version')" >&2; exit 1; }
# The archives' dates come from the last commit, so building a commit twice gives the same metadata.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
day=$(date -u -d "@$stamp" +%Y-%m-%d)
icons=$root/packaging/icons

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# A build of its own (objects and outputs under the work folder): the tree's own bin/ and obj/, which the tests
# and run.sh use, are never touched.
publish() {
  dotnet publish src/Blockwalk -c Release -r "$1" --self-contained true -p:DebugType=none -p:DebugSymbols=false \
    --artifacts-path "$work/build" -o "$2" -nologo -v quiet >"$work/publish-$1.log" 2>&1 \
    || { cat "$work/publish-$1.log"; echo "release.sh: publishing for $1 failed" >&2; exit 1; }
}

be32() { printf "$(printf '\\%03o\\%03o\\%03o\\%03o' $(( ($1 >> 24) & 255 )) $(( ($1 >> 16) & 255 )) $(( ($1 >> 8) & 255 )) $(( $1 & 255 )))"; }

# Apple's icon file: "icns", its length, then one entry per picture (a four-letter type, the entry's length, the
# PNG itself); every number big-endian. Types: 16, 32, 64, 128, 256, 512 and their double-size (Retina) twins.
write_icns() {
  local body=$work/icns.body type size len
  : >"$body"
  for pair in icp4:16 ic11:32 icp5:32 ic12:64 icp6:64 ic07:128 ic13:256 ic08:256 ic14:512 ic09:512 ic10:1024; do
    type=${pair%%:*}; size=${pair##*:}
    len=$(( $(stat -c %s "$icons/$size.png") + 8 ))
    { printf '%s' "$type"; be32 "$len"; cat "$icons/$size.png"; } >>"$body"
  done
  { printf 'icns'; be32 $(( $(stat -c %s "$body") + 8 )); cat "$body"; } >"$1"
}

fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$day/g" "$1"; }

# Same owner, order and dates whoever builds it.
pack_tar() { tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -czf "$3" "$2"; }
pack_zip() { (cd "$1" && find "$2" -exec touch -h -d "@$stamp" {} + && find "$2" -print | LC_ALL=C sort | zip -q -X -y "$3" -@); }

for rid in "${rids[@]}"; do
  name=Blockwalk-$version-$rid
  stage=$work/stage/$rid
  mkdir -p "$stage"
  case "$rid" in
    linux-x64)
      top=$stage/$name
      mkdir -p "$top"
      publish "$rid" "$top/lib"
      install -m 755 packaging/linux/blockwalk packaging/linux/install.sh packaging/linux/uninstall.sh "$top/"
      install -m 644 packaging/linux/blockwalk.desktop "$top/"
      fill packaging/linux/io.github.blockwalk.Blockwalk.metainfo.xml >"$top/io.github.blockwalk.Blockwalk.metainfo.xml"
      for size in 16 22 24 32 48 64 128 256 512; do
        install -D -m 644 "$icons/$size.png" "$top/icons/hicolor/${size}x${size}/apps/blockwalk.png"
      done
      rm -f "$out/$name.tar.gz"
      pack_tar "$stage" "$name" "$out/$name.tar.gz"
      ;;
    win-x64)
      top=$stage/$name
      publish "$rid" "$top"
      rm -f "$out/$name.zip"
      pack_zip "$stage" "$name" "$out/$name.zip"
      ;;
    osx-*)
      app=$stage/Blockwalk.app/Contents
      # The program and its files beside it in MacOS/, where the game looks for its Resources folder.
      publish "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      fill packaging/macos/Info.plist >"$app/Info.plist"
      printf 'APPL????' >"$app/PkgInfo"
      write_icns "$app/Resources/Blockwalk.icns"
      chmod 755 "$app/MacOS/Blockwalk"
      rm -f "$out/$name.zip"
      pack_zip "$stage" Blockwalk.app "$out/$name.zip"
      ;;
  esac
  echo "$out/$(basename "$out/$name".*) $(du -h "$out/$name".* | cut -f1)"
done
