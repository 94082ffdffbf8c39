#!/bin/sh
# Installs a published Kelp folder for this user:
#   the program      $XDG_DATA_HOME/kelp-game/        (default ~/.local/share)
#   a launcher       ~/.local/bin/kelp
#   the menu entry   $XDG_DATA_HOME/applications/kelp.desktop
#   the icon         $XDG_DATA_HOME/icons/hicolor/<size>x<size>/apps/kelp.png
# Everything it writes is listed in kelp-game/install-manifest, which uninstall.sh reads; the
# save (KelpGame/) is never touched. Usage: install.sh [published folder, default: this one]
set -eu

here=$(cd "$(dirname "$0")" && pwd)
source_dir=${1:-$here}
if [ ! -f "$source_dir/Kelp.Desktop" ] || [ ! -x "$source_dir/Kelp.Desktop" ]; then
  echo "install.sh: '$source_dir' is not a published Kelp folder (no Kelp.Desktop program in it)." >&2
  echo "Publish one first: dotnet publish src/Kelp.Desktop -c Release -r linux-x64 -o out/kelp" >&2
  exit 2
fi
source_dir=$(cd "$source_dir" && pwd)

data=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=$data/kelp-game
manifest=$prefix/install-manifest
bin_dir=$HOME/.local/bin
launcher=$bin_dir/kelp
apps_dir=$data/applications
entry=$apps_dir/kelp.desktop
icons_dir=$data/icons/hicolor
sizes="16 32 48 64 128 256 512"
marker="# Installed by Kelp's install.sh; removed by its uninstall.sh."

# The entry and the icons come with the published folder; from a source checkout, from here.
entry_source=$source_dir/kelp.desktop
[ -f "$entry_source" ] || entry_source=$here/kelp.desktop
icon_source=$source_dir/icon
[ -f "$icon_source/kelp-256.png" ] || icon_source=$here/icon
for size in $sizes; do
  if [ ! -f "$icon_source/kelp-$size.png" ]; then
    echo "install.sh: no icon $icon_source/kelp-$size.png." >&2
    exit 2
  fi
done
if [ ! -f "$entry_source" ]; then
  echo "install.sh: no kelp.desktop beside the program or the script." >&2
  exit 2
fi

if [ "$source_dir" = "$prefix" ]; then
  echo "install.sh: this is the installed copy; run the install.sh of a published folder to replace it." >&2
  exit 2
fi

# An earlier install is replaced; anything else in the way is someone else's and stays.
if [ -f "$manifest" ]; then
  if [ -f "$here/uninstall.sh" ]; then
    sh "$here/uninstall.sh" >/dev/null
  else
    sh "$prefix/uninstall.sh" >/dev/null
  fi
fi
for path in "$prefix" "$launcher" "$entry"; do
  if [ -e "$path" ] || [ -L "$path" ]; then
    echo "install.sh: $path is in the way and was not installed by this script; nothing was changed." >&2
    exit 1
  fi
done
for size in $sizes; do
  if [ -e "$icons_dir/${size}x$size/apps/kelp.png" ]; then
    echo "install.sh: $icons_dir/${size}x$size/apps/kelp.png is in the way and was not installed by this script; nothing was changed." >&2
    exit 1
  fi
done

# Folders made here are listed (parents first) so that uninstall takes back only those.
made=
ensure_dir() {
  _dir=$1
  _todo=
  while [ ! -d "$_dir" ]; do
    _todo="$_dir
$_todo"
    _dir=$(dirname "$_dir")
  done
  _ifs=$IFS
  IFS='
'
  set -f
  for _new in $_todo; do
    mkdir "$_new"
    made="${made}d $_new
"
  done
  set +f
  IFS=$_ifs
}

ensure_dir "$data"
mkdir "$prefix"
printf '%s' "$made" >"$manifest"
made=
echo "r $prefix" >>"$manifest"

# The program's folder as published (the manifest is not in it: that is written only here).
for item in "$source_dir"/* "$source_dir"/.[!.]*; do
  [ -e "$item" ] || continue
  [ "$(basename "$item")" = install-manifest ] && continue
  cp -R "$item" "$prefix/"
done
if [ ! -f "$prefix/uninstall.sh" ]; then
  cp "$here/uninstall.sh" "$prefix/uninstall.sh"
fi

# Quoted for sh: 'it'\''s'.
sh_quote() {
  printf "'%s'" "$(printf '%s' "$1" | sed "s/'/'\\\\''/g")"
}

ensure_dir "$bin_dir"
{
  echo "#!/bin/sh"
  echo "$marker"
  echo "exec $(sh_quote "$prefix/Kelp.Desktop") \"\$@\""
} >"$launcher"
chmod 755 "$launcher"
printf '%s' "$made" >>"$manifest"
made=
echo "f $launcher" >>"$manifest"

# Exec is quoted by the desktop entry's rules: "…" with \ " ` $ escaped, then \ doubled for the file.
exec_value=$(printf '%s' "$launcher" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
ensure_dir "$apps_dir"
{
  while IFS= read -r line || [ -n "$line" ]; do
    case $line in
      Exec=*) printf 'Exec="%s"\n' "$exec_value" ;;
      *) printf '%s\n' "$line" ;;
    esac
  done <"$entry_source"
  echo "$marker"
} >"$entry"
printf '%s' "$made" >>"$manifest"
made=
echo "f $entry" >>"$manifest"

for size in $sizes; do
  ensure_dir "$icons_dir/${size}x$size/apps"
  cp "$icon_source/kelp-$size.png" "$icons_dir/${size}x$size/apps/kelp.png"
  printf '%s' "$made" >>"$manifest"
  made=
  echo "f $icons_dir/${size}x$size/apps/kelp.png" >>"$manifest"
done

echo "Kelp is installed in $prefix; start it from the menu or with $launcher."
case ":${PATH:-}:" in
  *":$bin_dir:"*) ;;
  *) echo "($bin_dir is not on PATH: the menu entry works, or add it to PATH to type 'kelp'.)" ;;
esac
echo "Remove it with: sh $prefix/uninstall.sh"
