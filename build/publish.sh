#!/usr/bin/env bash
# Builds Crumbwick to run on a machine without the .NET SDK: one self-contained, single-file program
# per platform, with the window library's native part bundled inside it, in dist/<platform>/.
#
#   build/publish.sh                      all three: linux-x64, win-x64, osx-arm64
#   build/publish.sh linux-x64            only the ones named
#
# Each folder gets the program, the DejaVu Sans Bold font (when this machine has it; its licence goes
# with it) and a README; the Linux one also a .desktop entry, its icon and an install script.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-arm64)
fi

font=""
for candidate in /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf /usr/share/fonts/TTF/DejaVuSans-Bold.ttf /usr/share/fonts/dejavu/DejaVuSans-Bold.ttf; do
  if [ -f "$candidate" ]; then font="$candidate"; break; fi
done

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
  echo "publish: $rid -> $out"
  dotnet publish src/Crumbwick/Crumbwick.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:PublishReadyToRun=false \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -v quiet -nologo "${extra[@]}"

  # The window library must be inside the program, not beside it (a lone file is easy to lose).
  if [ -e "$out/$native" ]; then
    echo "publish: $rid: $native was left beside the program instead of bundled" >&2; exit 1
  fi
  if ! grep -qa "$native" "$out/$exe"; then
    echo "publish: $rid: $native is not bundled in $exe" >&2; exit 1
  fi

  if [ -n "$font" ]; then
    cp "$font" "$out/DejaVuSans-Bold.ttf"
    if [ -f /usr/share/doc/fonts-dejavu-core/copyright ]; then
      cp /usr/share/doc/fonts-dejavu-core/copyright "$out/DejaVuSans-Bold.LICENSE.txt"
    fi
  else
    echo "publish: $rid: DejaVu Sans Bold not found on this machine (apt-get install fonts-dejavu-core); the build uses the system's fonts" >&2
  fi
  cp README.md "$out/README.md"

  if [ "$rid" = linux-x64 ]; then
    cp src/Crumbwick.Desktop/Assets/crumbwick.png "$out/crumbwick.png"
    cp build/linux/crumbwick.desktop "$out/crumbwick.desktop"
    cp build/linux/install.sh "$out/install.sh"
    chmod +x "$out/install.sh" "$out/$exe"
  fi
  echo "publish: $rid done: $(du -sh "$out" | cut -f1)"
done
