#!/usr/bin/env bash
# Builds the game for players: a self-contained linux-x64 program (no .NET needed on their machine, compiled ahead
# to native code for a quick start), packed as
#   OUT/tessera-VERSION-linux-x64.tar.gz  unpack anywhere; install.sh puts it under ~/.local, uninstall.sh takes it away
#   OUT/tessera_VERSION_amd64.deb         installs under /opt/tessera, `tessera` on the PATH, a menu entry and icons
# usage: tools/package.sh [--out DIR]   (default OUT: ./out/package)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
out="$repo/out/package"
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(realpath -m "${2:?--out needs a folder}"); shift 2 ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Tessera.Desktop/Tessera.Desktop.csproj)
name="tessera-$version"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "package.sh: publishing Tessera $version for linux-x64" >&2
dotnet publish src/Tessera.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true \
  --disable-build-servers -nologo -v quiet -o "$work/program" >&2
# The program is started as "tessera"; the build's own name stays for the folder's other files.
chmod 0755 "$work/program/Tessera.Desktop"

# The icons, painted by the game itself at the sizes menus and launchers look for.
"$work/program/Tessera.Desktop" --icons "$work/icons" >&2

mkdir -p "$out"
rm -f "$out/$name-linux-x64.tar.gz" "$out/tessera_${version}_amd64.deb"

# The tarball: the program, its menu entry and icons, and the per-user install and uninstall.
tree="$work/tar/$name"
mkdir -p "$tree/share/applications" "$tree/share/icons"
cp -a "$work/program" "$tree/lib"
cp -a "$work/icons" "$tree/share/icons/hicolor"
sed "s:@EXEC@:tessera:" tools/package/tessera.desktop >"$tree/share/applications/tessera.desktop"
install -m 0755 tools/package/install.sh tools/package/uninstall.sh "$tree/"
install -m 0644 LICENSE "$tree/"
tar -C "$work/tar" --owner=0 --group=0 -czf "$out/$name-linux-x64.tar.gz" "$name"

# The Debian package: the same files at the system's places.
deb="$work/deb"
mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/icons" "$deb/usr/share/doc/tessera"
cp -a "$work/program" "$deb/opt/tessera"
cp -a "$work/icons" "$deb/usr/share/icons/hicolor"
ln -s /opt/tessera/Tessera.Desktop "$deb/usr/bin/tessera"
sed "s:@EXEC@:tessera:" tools/package/tessera.desktop >"$deb/usr/share/applications/tessera.desktop"
install -m 0644 LICENSE "$deb/usr/share/doc/tessera/copyright"
size=$(du -sk "$deb" | cut -f1)
sed -e "s:@VERSION@:$version:" -e "s:@SIZE@:$size:" tools/package/control >"$deb/DEBIAN/control"
install -m 0755 tools/package/postinst "$deb/DEBIAN/postinst"
install -m 0755 tools/package/postinst "$deb/DEBIAN/postrm"
find "$deb" -type d -exec chmod 0755 {} +
dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/tessera_${version}_amd64.deb" >/dev/null

echo "$out/$name-linux-x64.tar.gz"
echo "$out/tessera_${version}_amd64.deb"
