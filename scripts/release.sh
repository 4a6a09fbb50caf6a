#!/usr/bin/env bash
# Builds what a player downloads: ./hollowmere release (this script).
#
#   dist/hollowmere-VERSION-linux-x64.tar.gz   one folder: the `hollowmere` start script, README.txt,
#                                              lib/ (the self-contained game and its built content)
#                                              and share/ (the menu entry and the icons)
#   dist/hollowmere_VERSION_amd64.deb          the same folder as /opt/hollowmere, /usr/bin/hollowmere,
#                                              and share/ under /usr/share
#
# VERSION is the App project's <Version>. The content is built first where a source changed
# (content/build.sh; everything from a clean tree), and the game is published afresh each time.
# scripts/release-check.sh tests the two downloads.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/setup.sh"
say() { printf 'release: %s\n' "$*"; }
started=$SECONDS

ensure_packages "${HOLLOWMERE_RUN_PACKAGES[@]}" "${HOLLOWMERE_CONTENT_PACKAGES[@]}" "${HOLLOWMERE_RELEASE_PACKAGES[@]}"
root="$HOLLOWMERE_ROOT"
project="$root/src/App/Hollowmere.App.csproj"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$project" | head -n 1)
if [ -z "$version" ]; then echo "release: no <Version> in $project" >&2; exit 1; fi
name="hollowmere-$version"
work="$HOLLOWMERE_STAMP_DIR/release"
dist="$root/dist"
stage="$work/$name"

commit=$(git -C "$root" rev-parse --short HEAD 2>/dev/null || echo unknown)
if [ -n "$(git -C "$root" status --porcelain --untracked-files=no 2>/dev/null)" ]; then
    say "the tree has changes not committed: this build is of $commit plus them"
    commit="$commit+changes"
fi
# Every file of the downloads takes the commit's time, so two builds of one commit differ only by the compressors.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}"

say "hollowmere $version ($commit)"
# 1. The content (story, bundles, the scene's media), as ./hollowmere plays it.
"$root/content/build.sh"
content="$root/content/build"
for part in story.xml StreamingAssets/Android/shared app; do
    [ -e "$content/$part" ] || { echo "release: the content build has no $part" >&2; exit 1; }
done

# 2. The game: self-contained, ReadyToRun. Trimmed where the libraries allow it (TrimMode partial
# trims only the assemblies that declare themselves trimmable: the runtime's and a few packages').
# The game's own assemblies stay whole: the engine clones components through reflection and
# reads its JSON with the reflection serializer, so their trim analysis is off and the
# serializer's reflection is kept on. Published from nothing each time (an incremental
# trim keeps switches it was given before).
rm -rf "$work"
mkdir -p "$work" "$dist"
say "publishing the game"
publish_started=$SECONDS
dotnet publish "$project" -c Release -r linux-x64 --self-contained -nologo -v quiet -clp:ErrorsOnly \
    --artifacts-path "$work/artifacts" -o "$work/publish" \
    -p:PublishReadyToRun=true \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true \
    >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }
say "published in $((SECONDS - publish_started)) s"
# The runtime's LTTng tracing provider needs liblttng-ust, which players do not have; the runtime
# goes on without it.
rm -f "$work/publish/libcoreclrtraceptprovider.so"
# Shared libraries are loaded, not run. raylib's keeps its symbol table: the game's input finds
# the window library's callback setters there (every click and key of a frame, however short);
# only its debugging sections go.
find "$work/publish" -name '*.so' -exec chmod 644 {} +
strip --strip-debug "$work/publish/libraylib.so"

# 3. The folder.
mkdir -p "$stage/lib/content" "$stage/share/applications"
cp -a "$work/publish/." "$stage/lib/"
cp -a "$content/story.xml" "$content/StreamingAssets" "$content/app" "$stage/lib/content/"
install -m 755 "$root/packaging/hollowmere.sh" "$stage/hollowmere"
sed "s/@VERSION@/$version/g" "$root/packaging/README.txt" >"$stage/README.txt"
install -m 644 "$root/packaging/hollowmere.desktop" "$stage/share/applications/hollowmere.desktop"
icons="$stage/share/icons/hicolor"
for size in 16 22 24 32 48 64 128 256 512; do
    mkdir -p "$icons/${size}x$size/apps"
    rsvg-convert -w "$size" -h "$size" "$root/packaging/hollowmere.svg" -o "$icons/${size}x$size/apps/hollowmere.png"
done
mkdir -p "$icons/scalable/apps"
install -m 644 "$root/packaging/hollowmere.svg" "$icons/scalable/apps/hollowmere.svg"
chmod -R u+rwX,go+rX,go-w "$stage"
find "$stage" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +

# 4. The tar.gz.
tarball="$dist/$name-linux-x64.tar.gz"
rm -f "$tarball"
gzip_program=gzip
command -v pigz >/dev/null 2>&1 && gzip_program=pigz
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
    -C "$work" -cf - "$name" | "$gzip_program" -n -9 >"$tarball.part"
mv "$tarball.part" "$tarball"

# 5. The .deb, from the same folder.
deb_root="$work/deb"
mkdir -p "$deb_root/opt/hollowmere" "$deb_root/usr/bin" "$deb_root/usr/share/doc/hollowmere" \
    "$deb_root/usr/share/lintian/overrides" "$deb_root/DEBIAN"
cp -a "$stage/hollowmere" "$stage/README.txt" "$stage/lib" "$deb_root/opt/hollowmere/"
cp -a "$stage/share/." "$deb_root/usr/share/"
# The command where every PATH finds it, and where Debian puts games' commands.
mkdir -p "$deb_root/usr/games" "$deb_root/usr/share/man/man6"
ln -s /opt/hollowmere/hollowmere "$deb_root/usr/bin/hollowmere"
ln -s /opt/hollowmere/hollowmere "$deb_root/usr/games/hollowmere"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)/g" "$root/packaging/hollowmere.6" \
    | gzip -n -9 >"$deb_root/usr/share/man/man6/hollowmere.6.gz"
install -m 644 "$root/packaging/debian/copyright" "$deb_root/usr/share/doc/hollowmere/copyright"
install -m 644 "$root/packaging/debian/lintian-overrides" "$deb_root/usr/share/lintian/overrides/hollowmere"
changelog_date=$(date -u -R -d "@$SOURCE_DATE_EPOCH")
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$changelog_date/g" -e "s/@COMMIT@/$commit/g" \
    "$root/packaging/debian/changelog" | gzip -n -9 >"$deb_root/usr/share/doc/hollowmere/changelog.gz"
installed_kb=$(du -sk --apparent-size "$deb_root" --exclude=DEBIAN | cut -f1)
sed -e "s/@VERSION@/$version/g" -e "s/@INSTALLED_SIZE@/$installed_kb/g" \
    "$root/packaging/debian/control" >"$deb_root/DEBIAN/control"
(cd "$deb_root" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum) >"$deb_root/DEBIAN/md5sums"
chmod 644 "$deb_root/DEBIAN/control" "$deb_root/DEBIAN/md5sums"
chmod -R u+rwX,go+rX,go-w "$deb_root"
find "$deb_root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
deb="$dist/hollowmere_${version}_amd64.deb"
rm -f "$deb"
dpkg-deb --root-owner-group -Zxz -z6 --build "$deb_root" "$deb.part" >/dev/null
mv "$deb.part" "$deb"

say "built in $((SECONDS - started)) s:"
du -h "$tarball" "$deb" | sed 's/^/release:   /'
say "  unpacked $(du -sh --apparent-size "$stage" | cut -f1) ($(du -sh --apparent-size "$stage/lib/content" | cut -f1) of it content)"
