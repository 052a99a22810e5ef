#!/bin/sh
# Builds the archives a player installs without .NET: self-contained and compiled ahead of time (ReadyToRun), one
# per platform, each with the program, its native libraries, the content, the README, the licence notices of what
# ships inside, and an icon (plus a .desktop entry on Linux).
# Usage: ./release.sh [output folder] (default: release/). RIDS="linux-x64" builds only some platforms.
set -eu
cd "$(dirname "$0")"
out="${1:-release}"
rids="${RIDS:-linux-x64 win-x64 osx-arm64}"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Flingfolk/Flingfolk.csproj | head -n 1)
# The commit goes in explicitly, so --version names it even when the SDK cannot read git itself.
commit=$(git rev-parse HEAD 2>/dev/null || echo unknown)
if [ -n "$(git status --porcelain --untracked-files=no 2>/dev/null || true)" ]; then commit="$commit-modified"; fi
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
mkdir -p "$out"

# One notice per package that ships inside, read from the package itself: its licence (the text it carries, or the
# standard text of the licence it declares) and any third-party notices it brings along.
notice() { # name, package folder, licence expression when the package declares one, copyright line
  printf '%s\n' "================================================================================" "$1"
  nuspec=$(ls "$2"/*.nuspec)
  url=$(sed -n 's:.*<projectUrl>\(.*\)</projectUrl>.*:\1:p' "$nuspec")
  printf 'Package: %s %s\nProject: %s\n' "$(basename "$(dirname "$2")")" "$(basename "$2")" "$url"
  expression=$(sed -n 's:.*<license type="expression">\(.*\)</license>.*:\1:p' "$nuspec")
  file=$(sed -n 's:.*<license type="file">\(.*\)</license>.*:\1:p' "$nuspec")
  printf '%s\n' "--------------------------------------------------------------------------------"
  if [ -n "$file" ]; then
    printf 'Licence (%s, as shipped in the package):\n\n' "$file"; cat "$2/$file"
  elif [ -n "$expression" ]; then
    printf 'Licence: %s\n\n%s\n\n' "$expression" "$3"; cat "packaging/licenses/$expression.txt"
  else
    printf 'Licence: %s\n\n' "see the package's own licence"; [ -f "$2/LICENSE.TXT" ] && cat "$2/LICENSE.TXT"
  fi
  for extra in "$2"/THIRD-PARTY-NOTICES.txt "$2"/THIRD-PARTY-NOTICES.TXT; do
    [ -f "$extra" ] && { printf '\n%s\n\n' "Third-party notices it carries:"; cat "$extra"; }
  done
  printf '\n'
}

for rid in $rids; do
  name="flingfolk-$version-$rid"
  stage="$out/$name"
  rm -rf "$stage"
  dotnet publish src/Flingfolk -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:SatelliteResourceLanguages=en -p:SourceRevisionId="$commit" -o "$stage"
  find "$stage" -name '*.pdb' -delete
  runtime=$(sed -n 's:.*"runtimepack.Microsoft.NETCore.App.Runtime.'"$rid"'/\([^"]*\)".*:\1:p' "$stage/flingfolk.deps.json" | head -n 1)
  {
    printf 'Flingfolk %s ships with the following software, under the licences below.\n\n' "$version"
    notice "raylib-cs (the C# binding) and raylib (the native library libraylib / raylib.dll)" "$packages/raylib-cs/7.0.2" \
      "raylib-cs: copyright the raylib-cs contributors. raylib: copyright Ramon Santamaria (@raysan5) and contributors."
    notice "Jitter2 (physics)" "$packages/jitter2/2.13.0" ""
    notice "System.CommandLine" "$packages/system.commandline/2.0.0" "Copyright (c) .NET Foundation and Contributors. (package: $(sed -n 's:.*<copyright>\(.*\)</copyright>.*:\1:p' "$packages/system.commandline/2.0.0/system.commandline.nuspec"))"
    notice ".NET runtime (bundled, so no .NET install is needed)" "$packages/microsoft.netcore.app.runtime.$rid/$runtime" ""
  } > "$stage/THIRD-PARTY-NOTICES.txt"
  cp README.md "$stage/"
  # The icon is drawn, not kept: the script is its source.
  python3 packaging/make-icon.py "$stage/flingfolk.png"
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    win-*) (cd "$out" && zip -qr "$name.zip" "$name"); archive="$out/$name.zip" ;;
    linux-*) cp packaging/flingfolk.desktop "$stage/"; tar -C "$out" -czf "$out/$name.tar.gz" "$name"; archive="$out/$name.tar.gz" ;;
    *) tar -C "$out" -czf "$out/$name.tar.gz" "$name"; archive="$out/$name.tar.gz" ;;
  esac
  echo "released: $archive ($(du -k "$archive" | cut -f1) KiB)"
done
