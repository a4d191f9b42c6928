#!/bin/sh
# Installs the game in this folder for the current user: the program under ~/.local/lib/zelquin, the `zelquin`
# command in ~/.local/bin, the menu entry and the icon. Run it again to update.
# `./install.sh --uninstall` takes them away again; the save, settings and log are kept.
set -eu

if [ -z "${HOME:-}" ]; then
  echo "install.sh: HOME is not set; there is nowhere to install to." >&2
  exit 1
fi

here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=$HOME/.local/lib/zelquin
bin=$HOME/.local/bin
apps=$share/applications
icons=$share/icons/hicolor/256x256/apps

case "${1:-}" in
  --uninstall)
    rm -rf -- "$prefix"
    rm -f -- "$bin/zelquin" "$apps/zelquin.desktop" "$icons/zelquin.png"
    echo "Zelquin is uninstalled; the save is kept in $share/zelquin."
    exit 0
    ;;
  "") ;;
  *)
    echo "usage: ./install.sh [--uninstall]" >&2
    exit 2
    ;;
esac

if [ ! -x "$here/zelquin" ]; then
  echo "install.sh: $here/zelquin is missing; run this script from the published folder." >&2
  exit 1
fi

if [ "$here" != "$prefix" ]; then
  rm -rf -- "$prefix"
  mkdir -p -- "$prefix"
  cp -R -- "$here"/. "$prefix"/
fi

mkdir -p -- "$bin" "$apps" "$icons"
ln -sf -- "$prefix/zelquin" "$bin/zelquin"
cp -- "$prefix/zelquin.png" "$icons/zelquin.png"
# The menu entry starts the installed program by its full path, so it works without ~/.local/bin on the PATH.
{
  grep -v '^Exec=' "$prefix/zelquin.desktop"
  printf 'Exec="%s"\n' "$prefix/zelquin"
} > "$apps/zelquin.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true

echo "Zelquin is installed: find it in the menu, or run $bin/zelquin."
