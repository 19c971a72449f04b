#!/usr/bin/env bash
# Builds the game's release archives into out/release/ (ignored by git):
#   release/build.sh              every platform
#   release/build.sh linux-x64    only the platforms named
# Each archive is a self-contained build (no .NET install needed), ReadyToRun-compiled, with the
# framework trimmed of what the game does not use, and without debug symbols. Everything comes
# from the NuGet packages the projects name; nothing else is downloaded.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/.." && pwd)
out="$root/out/release"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
# Release builds of the projects go to their own folders, apart from a developer's debug build.
export LB_BUILD_ROOT="$out/build"

all=(linux-x64 linux-arm64 win-x64 osx-arm64 osx-x64)
rids=("$@")
((${#rids[@]})) || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  [[ " ${all[*]} " == *" $rid "* ]] || { echo "unknown platform '$rid' (known: ${all[*]})" >&2; exit 2; }
done

version=$(dotnet msbuild "$root/src/Desktop/Desktop.csproj" -nologo -getProperty:Version)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "no version in Directory.Build.props (got '$version')" >&2; exit 1; }
echo "LittleBaker $version"
mkdir -p "$out"

icons="$out/icons"
dotnet run --project "$here/IconMaker" -c Release -- "$root/content/art/icon.svg" "$icons" >/dev/null

# The art rasterized ahead at the sizes the screens draw it (the same pixels on every platform), so
# an installed game's first frames read pictures instead of rasterizing SVG. Baked by this machine's
# own build of the game; SVG stays the source for any other size.
baked="$out/baked"
rm -rf "$baked"
LB_NO_BAKE=1 dotnet build "$root/src/Desktop" -nologo -v quiet -c Release >/dev/null
dotnet "$LB_BUILD_ROOT/bin/Desktop/Release/net10.0/LittleBaker.dll" --bake-art "$baked" >/dev/null
[[ -f "$baked/index.txt" ]] || { echo "the art bake left no index" >&2; exit 1; }

# The game's native libraries, by platform: what must sit beside the executable for it to start.
natives() {
  case "$1" in
    linux-*) echo "libraylib.so libSkiaSharp.so libHarfBuzzSharp.so" ;;
    win-*) echo "raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll" ;;
    osx-*) echo "libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib" ;;
  esac
}

publish() { # RID DIR
  local extra=()
  [[ "$1" == win-* ]] && extra+=("-p:LbWindowsIcon=$icons/icon.ico")
  rm -rf "$2"
  dotnet publish "$root/src/Desktop" -nologo -v quiet -c Release -r "$1" --self-contained \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false \
    "${extra[@]}" -o "$2" >/dev/null
  # Diagnostics helpers of the runtime that a player never needs.
  rm -f "$2"/createdump "$2"/*.pdb "$2"/*.dbg "$2"/*.dSYM 2>/dev/null || true
  cp -R "$baked" "$2/baked"
  local missing=()
  for lib in $(natives "$1"); do [[ -f "$2/$lib" ]] || missing+=("$lib"); done
  if ((${#missing[@]})); then
    echo "$1: the packages hold no ${missing[*]} for this platform" >&2
    return 3
  fi
}

built=()
skipped=()
for rid in "${rids[@]}"; do
  name="LittleBaker-$version-$rid"
  stage="$out/stage/$rid"
  rm -rf "$stage"
  mkdir -p "$stage"
  echo "== $rid"
  status=0
  publish "$rid" "$stage/publish" || status=$?
  if ((status == 3)); then skipped+=("$rid"); continue; fi
  ((status == 0)) || exit "$status"
  case "$rid" in
    linux-*)
      mv "$stage/publish" "$stage/$name"
      cp "$icons/icon-256.png" "$stage/$name/littlebaker.png"
      cp "$here/linux/littlebaker.desktop" "$here/linux/install.sh" "$stage/$name/"
      echo "$version" >"$stage/$name/VERSION"
      chmod 755 "$stage/$name/install.sh" "$stage/$name/LittleBaker"
      archive="$out/$name.tar.gz"
      tar -C "$stage" -czf "$archive" "$name"
      ;;
    win-*)
      mv "$stage/publish" "$stage/$name"
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$stage" && zip -qr -9 "$archive" "$name")
      ;;
    osx-*)
      app="$stage/$name/LittleBaker.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      mv "$stage/publish/content" "$app/Resources/content"
      mv "$stage/publish/"* "$app/MacOS/"
      cp "$icons/icon.icns" "$app/Resources/LittleBaker.icns"
      sed "s/@VERSION@/$version/g" "$here/macos/Info.plist" >"$app/Info.plist"
      chmod 755 "$app/MacOS/LittleBaker"
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$stage/$name" && zip -qr -9 -y "$archive" LittleBaker.app)
      ;;
  esac
  built+=("$archive")
done

echo
for a in "${built[@]}"; do
  printf '%8s  %s\n' "$(du -h "$a" | cut -f1)" "${a#"$root"/}"
done
for rid in "${skipped[@]}"; do echo "  skipped $rid: a native library is missing (see above)"; done
((${#built[@]})) || exit 1
