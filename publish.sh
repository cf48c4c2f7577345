#!/usr/bin/env bash
# Publishes copies of the game that a player runs without the .NET SDK or runtime: self-contained, one
# folder per system with the executable, the .NET runtime, the native Raylib library, the level files and
# the font, plus an archive of it (.tar.gz, or .zip for Windows) in dist/.
#
#   bash publish.sh                   Linux x64 and Windows x64
#   bash publish.sh linux-x64         only those named: linux-x64 win-x64 osx-x64 osx-arm64
#   bash publish.sh all               all four
#
# Needs the .NET SDK of global.json and the network once (the runtime packs come from NuGet).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

targets=("$@")
[ ${#targets[@]} -eq 0 ] && targets=(linux-x64 win-x64)
[ "${targets[0]}" = "all" ] && targets=(linux-x64 win-x64 osx-x64 osx-arm64)

for rid in "${targets[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "publish.sh: unknown target \"$rid\" (linux-x64, win-x64, osx-x64, osx-arm64 or all)" >&2; exit 2 ;;
  esac
done

mkdir -p dist
for rid in "${targets[@]}"; do
  out="dist/breachline-$rid"
  rm -rf "$out"
  echo "publish.sh: $rid -> $out"
  # No trimming: components find methods by name (delayed calls, messages), which trimming would cut.
  dotnet publish src/Breachline/Breachline.csproj -c Release -r "$rid" --self-contained true -o "$out" \
    -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false -nologo -v quiet
  cp README.md "$out/README.md"
  (
    cd dist
    rm -f "breachline-$rid.tar.gz" "breachline-$rid.zip"
    if [ "$rid" = "win-x64" ]; then
      python3 -m zipfile -c "breachline-$rid.zip" "breachline-$rid"
    else
      tar -czf "breachline-$rid.tar.gz" "breachline-$rid"
    fi
  )
  echo "publish.sh: $(du -sh "$out" | cut -f1) in $out"
done
