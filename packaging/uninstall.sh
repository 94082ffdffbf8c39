#!/bin/sh
# Removes what install.sh put under ~/.local, as listed in its install-manifest, and nothing else:
# the save and settings (KelpGame/) stay, and so does any folder that holds something of another's.
set -eu

data=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=$data/kelp-game
manifest=$prefix/install-manifest
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Kelp is not installed in $prefix (no install-manifest there)." >&2
  exit 1
fi

# Read it all first: removing the program's folder removes the manifest too.
list=$(cat "$manifest")
icons_dir=$data/icons/hicolor
dirs=
ifs=$IFS
IFS='
'
set -f
for line in $list; do
  path=${line#? }
  case $line in
    "f "*)
      # Only the files install.sh writes, whatever the manifest says.
      case $path in
        "$HOME/.local/bin/kelp" | "$data/applications/kelp.desktop" | "$icons_dir"/*x*/apps/kelp.png) rm -f -- "$path" ;;
        *) echo "uninstall.sh: left $path alone (not a file install.sh writes)." >&2 ;;
      esac
      ;;
    "d "*) dirs="$path
$dirs" ;;
  esac
done
rm -rf -- "$prefix"

# Folders install.sh made, deepest first, where they are empty now.
for dir in $dirs; do
  case $dir in
    "$data/KelpGame" | "$data/KelpGame/"*) continue ;;
  esac
  rmdir -- "$dir" 2>/dev/null || true
done
set +f
IFS=$ifs

echo "Kelp is uninstalled; the save in $data/KelpGame is kept."
