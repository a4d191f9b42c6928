#!/usr/bin/env bash
# Publishes the game for every desktop from this one machine (Linux, the .NET SDK), self-contained: the player needs
# no .NET. Run from anywhere: `packaging/publish.sh [RID...]` (default: all four). Everything lands in artifacts/:
#   zelquin-VERSION-linux-x64/ and .tar.gz    the folder with install.sh, the menu entry and the icon
#   zelquin-VERSION-win-x64/ and .zip          zelquin.exe (its icon inside, no console window) and its libraries
#   zelquin-VERSION-osx-arm64/Zelquin.app and zelquin-VERSION-osx-arm64.tar.gz (Apple silicon)
#   zelquin-VERSION-osx-x64/Zelquin.app and zelquin-VERSION-osx-x64.tar.gz (Intel Macs)
# Every build is precompiled (ReadyToRun) for its system and processor.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${ZELQUIN_ARTIFACTS:-$root/artifacts}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
[ -n "$version" ] || { echo "publish.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
mkdir -p "$out"

for rid in "${rids[@]}"; do
  name="zelquin-$version-$rid"
  dest="$out/$name"
  rm -rf "$dest" "$out/$name.zip" "$out/$name.tar.gz" "$out/obj-$rid"
  case "$rid" in
    osx-*) folder="$dest/Zelquin.app/Contents/MacOS" ;;
    linux-*|win-*) folder="$dest" ;;
    *) echo "publish.sh: unknown system '$rid' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac

  echo "publish.sh: $rid -> $dest"
  dotnet publish "$root/src/Zelquin/Zelquin.csproj" -c Release -r "$rid" -o "$folder" \
    --artifacts-path "$out/obj-$rid" --nologo -v quiet
  rm -f "$folder"/*.pdb
  rm -rf "$out/obj-$rid"

  case "$rid" in
    win-*)
      if command -v zip >/dev/null 2>&1; then
        (cd "$out" && zip -qr "$name.zip" "$name")
      else
        (cd "$out" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[1])' "$name")
      fi
      ;;
    osx-*)
      contents="$dest/Zelquin.app/Contents"
      mkdir -p "$contents/Resources"
      cp "$root/packaging/macos/zelquin.icns" "$contents/Resources/zelquin.icns"
      sed "s/@VERSION@/$version/g" "$root/packaging/macos/Info.plist" > "$contents/Info.plist"
      printf 'APPL????' > "$contents/PkgInfo"
      tar -C "$dest" -czf "$out/$name.tar.gz" Zelquin.app
      ;;
    linux-*)
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      ;;
  esac
done

echo "publish.sh: done; see $out"
