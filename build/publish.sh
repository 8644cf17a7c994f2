#!/usr/bin/env bash
# Builds Crumbwick to run on a machine without the .NET SDK: one self-contained, single-file program
# per platform, with the window library's native part bundled inside it, in dist/<platform>/.
#
#   build/publish.sh                      all three: linux-x64, win-x64, osx-arm64
#   build/publish.sh linux-x64            only the ones named
#   build/publish.sh --ready-to-run ...   no native compilation (see below)
#
# The program for the machine's own platform (linux-x64 on a 64-bit Linux with a C compiler and linker,
# clang or gcc) is compiled to native code ahead of time: it starts without a runtime to load or code to
# compile, and carries the window library as a resource it unpacks into the user's cache folder. The
# other platforms cannot be compiled natively from here; they are single-file .NET programs whose code
# is compiled ahead of time too (ready-to-run), with the runtime and the window library inside.
#
# Each folder gets the program, the DejaVu Sans Bold font the game ships (content/fonts, with its
# licence; the game also carries it inside its assembly) and a README; the Linux one also a .desktop entry, its icons (16 to 256 pixels) and an install script.
set -euo pipefail
cd "$(dirname "$0")/.."

native_allowed=1
if [ "${1:-}" = "--ready-to-run" ]; then
  native_allowed=0
  shift
fi

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-arm64)
fi

font=src/Crumbwick.Game/content/fonts/DejaVuSans-Bold.ttf
font_licence=src/Crumbwick.Game/content/fonts/DejaVuSans-Bold.LICENSE.txt

for rid in "${rids[@]}"; do
  extra=()
  case "$rid" in
    linux-x64) native=libraylib.so; exe=Crumbwick ;;
    # A Windows game opens no console window of its own.
    win-x64) native=raylib.dll; exe=Crumbwick.exe; extra=(-p:CrumbwickWindowed=true) ;;
    osx-arm64) native=libraylib.dylib; exe=Crumbwick ;;
    *) echo "publish: unknown platform '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac

  out="dist/$rid"
  rm -rf "$out"
  single_file=(-p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true)
  common=(-c Release -r "$rid" --self-contained true -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -v quiet -nologo)
  if [ "$native_allowed" = 1 ] && [ "$rid" = linux-x64 ] && [ "$(uname -s)" = Linux ] && [ "$(uname -m)" = x86_64 ] \
    && { command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1; }; then
    echo "publish: $rid -> $out (native code)"
    if ! dotnet publish src/Crumbwick/Crumbwick.csproj "${common[@]}" -p:PublishAot=true -p:PublishReadyToRun=false -p:StripSymbols=true "${extra[@]}"; then
      # A compiler without what linking needs (the C library's development files) fails here; the .NET
      # program is built instead, unless the caller asked for the native one (CI does).
      if [ -n "${CRUMBWICK_REQUIRE_NATIVE:-}" ]; then
        echo "publish: $rid: native compilation failed" >&2; exit 1
      fi
      echo "publish: $rid: native compilation failed (see above); building the single-file .NET program instead" >&2
      rm -rf "$out"
      dotnet publish src/Crumbwick/Crumbwick.csproj "${common[@]}" "${single_file[@]}" "${extra[@]}"
    fi
  else
    echo "publish: $rid -> $out (single-file .NET, ready-to-run)"
    dotnet publish src/Crumbwick/Crumbwick.csproj "${common[@]}" "${single_file[@]}" "${extra[@]}"
  fi
  # The native code's debugging symbols are kept out of what a player gets.
  rm -f "$out"/*.dbg "$out"/*.pdb

  # The window library must be inside the program, not beside it (a lone file is easy to lose).
  if [ -e "$out/$native" ]; then
    echo "publish: $rid: $native was left beside the program instead of bundled" >&2; exit 1
  fi
  if ! grep -qa "$native" "$out/$exe"; then
    echo "publish: $rid: $native is not bundled in $exe" >&2; exit 1
  fi

  cp "$font" "$out/DejaVuSans-Bold.ttf"
  cp "$font_licence" "$out/DejaVuSans-Bold.LICENSE.txt"
  cp README.md "$out/README.md"

  if [ "$rid" = linux-x64 ]; then
    # The menu icon in the sizes an icon theme looks for, 8 bits per channel, made from the game's icon.
    dotnet run build/linux/make-icons.cs -- src/Crumbwick.Desktop/Assets/crumbwick.png "$out/icons"
    for size in 16 22 24 32 48 64 128 256; do
      icon="$out/icons/hicolor/${size}x${size}/apps/crumbwick.png"
      # PNG header: width and height (4 bytes each, big-endian) from byte 16, then the bit depth.
      header="$(od -An -tu1 -j16 -N9 "$icon" 2>/dev/null | tr -s ' ' | sed 's/^ //')"
      side="0 0 $((size / 256)) $((size % 256))"
      if [ "$header" != "$side $side 8" ]; then
        echo "publish: $rid: $icon is not an 8-bit ${size}x${size} picture" >&2; exit 1
      fi
    done
    cp build/linux/crumbwick.desktop "$out/crumbwick.desktop"
    cp build/linux/install.sh "$out/install.sh"
    chmod +x "$out/install.sh" "$out/$exe"
  fi
  echo "publish: $rid done: $(du -sh "$out" | cut -f1)"
done
