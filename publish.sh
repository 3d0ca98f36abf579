#!/usr/bin/env bash
# Builds self-contained release archives of the game: dist/fletch-VERSION-RID.tar.gz (.zip for
# win-x64), each holding one folder fletch/ with the executable, its raylib library, the content,
# the font licence and a README for players (Linux: also a desktop entry, icons and install.sh).
# usage: ./publish.sh [--out DIR] [RID...]   (default: dist/, and linux-x64 win-x64 osx-x64 osx-arm64)
# The unpacked tree of each stays in DIR/RID/fletch/ (dist/linux-x64/fletch/fletch runs as is).
set -euo pipefail
cd "$(dirname "$0")"

out=dist
if [ "${1:-}" = --out ]; then
  [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }
  out=$2; shift 2
fi
all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in
    *" $rid "*) ;;
    *) echo "publish.sh: unknown runtime '$rid' (known: ${all[*]})" >&2; exit 2 ;;
  esac
done
case " ${rids[*]} " in *" win-x64 "*) command -v zip >/dev/null || { echo "publish.sh: the win-x64 archive needs zip (apt-get install zip)" >&2; exit 2; } ;; esac

project=src/Fletch.Desktop/Fletch.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
work=$(mktemp -d "${TMPDIR:-/tmp}/fletch-publish.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

for rid in "${rids[@]}"; do
  echo "publish.sh: $rid"
  stage=$work/$rid/fletch
  # Own bin/obj folders: publishing never touches the checkout's build output.
  # ReadyToRun: the first frame is up sooner (0.28 s against 0.46 s for the dotnet build, measured on Xvfb).
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v q \
    --artifacts-path "$work/artifacts" -o "$stage" \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false
  cp -r content "$stage/content"
  cp packaging/README.txt "$stage/README.txt"
  cp content/fonts/DejaVuSans-Bold.LICENSE.txt "$stage/FONT-LICENSE.txt"
  if [[ $rid == linux-* ]]; then
    cp packaging/linux/fletch.desktop packaging/linux/install.sh "$stage/"
    chmod +x "$stage/install.sh"
    mkdir -p "$stage/icons"
    cp packaging/icons/*.png "$stage/icons/"
  fi

  name=fletch-$version-$rid
  if [[ $rid == win-* ]]; then archive=$name.zip; else archive=$name.tar.gz; fi
  # Same bytes for the same files: sorted names, fixed owner, times from the last commit.
  stamp=$(git log -1 --format=%ct 2>/dev/null || echo 0)
  find "$work/$rid" -exec touch -h -d "@$stamp" {} +
  if [[ $rid == win-* ]]; then
    (cd "$work/$rid" && find fletch | LC_ALL=C sort | zip -q -X -@ "$work/$archive")
  else
    tar -C "$work/$rid" --sort=name --owner=0 --group=0 --numeric-owner -czf "$work/$archive" fletch
  fi
  # The archive appears whole or not at all; the unpacked tree replaces the last one.
  cp "$work/$archive" "$out/.$archive.part"
  mv -f "$out/.$archive.part" "$out/$archive"
  rm -rf "${out:?}/$rid"
  mv "$work/$rid" "$out/$rid"
  echo "publish.sh: $out/$archive"
done
