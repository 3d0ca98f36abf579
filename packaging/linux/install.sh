#!/bin/sh
# Puts the game in your desktop's menu, for you alone, or takes it out again.
#   ./install.sh --user               copy this folder to ~/.local/lib/fletch, link ~/.local/bin/fletch,
#                                     add the menu entry and icons under $XDG_DATA_HOME (~/.local/share)
#   ./install.sh --uninstall          remove all of that again (your progress stays)
#   ./install.sh --uninstall --purge  also remove your progress, preferences and log
# Everything the install adds is listed in ~/.local/lib/fletch/.installed; the uninstall removes
# exactly those files, and the folders the install had to create once they are empty.
set -eu

usage() {
  sed -n '2,8s/^# \{0,1\}//p' "$0" >&2
  exit 2
}
fail() { echo "install.sh: $*" >&2; exit 1; }

[ -n "${HOME:-}" ] || fail "HOME is not set"
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac # unset, empty or relative: the default
prog=$HOME/.local/lib/fletch
link=$HOME/.local/bin/fletch
entry=$data/applications/fletch.desktop
manifest=$prog/.installed
here=$(cd "$(dirname "$0")" && pwd -P)

# Makes a folder and every missing parent, noting the ones it made.
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do missing="$d
$missing"; d=$(dirname "$d"); done
  printf '%s' "$missing" | while IFS= read -r m; do
    [ -n "$m" ] || continue
    mkdir "$m"
    echo "d $m" >> "$list"
  done
}

uninstall() {
  [ -f "$manifest" ] || { echo "install.sh: Fletch is not installed for you (no $manifest)"; return 0; }
  entries=$(cat "$manifest")
  printf '%s\n' "$entries" | while IFS= read -r line; do
    case $line in "f "*) rm -f "${line#f }" ;; esac
  done
  rm -rf "$prog"
  # Folders last, deepest first, and only those that are now empty.
  printf '%s\n' "$entries" | sed -n 's/^d //p' | sort -r | while IFS= read -r d; do
    rmdir "$d" 2>/dev/null || true
  done
  echo "install.sh: removed Fletch from $prog and the menu"
}

install_user() {
  [ -x "$here/fletch" ] || fail "no executable 'fletch' beside install.sh in $here"
  [ -d "$here/content" ] || fail "no content folder beside install.sh in $here"
  [ "$here" != "$(cd "$prog" 2>/dev/null && pwd -P)" ] || fail "this is the installed copy; run install.sh from the unpacked archive"
  # The menu entry names the executable by its full path; the characters a desktop entry would
  # have to escape are refused rather than guessed at.
  case $prog in *[\"\`\$\\%\'\;\&\|\<\>]*) fail "cannot name $prog in a desktop entry (it holds a quote, \$, \\, % or a shell character)" ;; esac
  if [ -f "$manifest" ]; then uninstall >/dev/null
  elif [ -e "$prog" ]; then fail "$prog exists but was not installed by install.sh; move it away first"
  fi

  list=$(mktemp "${TMPDIR:-/tmp}/fletch-install.XXXXXX")
  trap 'rm -f "$list"' EXIT
  make_dir "$(dirname "$prog")"
  rm -rf "$prog.part"
  cp -R "$here" "$prog.part"
  mv "$prog.part" "$prog"

  make_dir "$(dirname "$link")"
  ln -sf "$prog/fletch" "$link"
  echo "f $link" >> "$list"

  exe=$prog/fletch
  case $exe in *" "*) exe="\"$exe\"" ;; esac
  make_dir "$(dirname "$entry")"
  sed -e "s|^Exec=.*|Exec=$exe|" -e "s|^TryExec=.*|TryExec=$prog/fletch|" "$here/fletch.desktop" > "$entry.part"
  mv "$entry.part" "$entry"
  echo "f $entry" >> "$list"

  for png in "$here"/icons/fletch-*.png; do
    size=${png##*/fletch-}; size=${size%.png}
    dir=$data/icons/hicolor/${size}x${size}/apps
    make_dir "$dir"
    cp "$png" "$dir/fletch.png"
    echo "f $dir/fletch.png" >> "$list"
  done
  cp "$list" "$manifest"
  echo "install.sh: installed Fletch in $prog; it is in your menu, and 'fletch' starts it if ~/.local/bin is on your PATH"
}

purge=false
action=""
for a in "$@"; do
  case $a in
    --user) action=install ;;
    --uninstall) action=uninstall ;;
    --purge) purge=true ;;
    *) usage ;;
  esac
done
case $action in
  install) $purge && usage; install_user ;;
  uninstall)
    uninstall
    if $purge; then
      rm -rf "$data/fletch"
      echo "install.sh: removed your progress in $data/fletch"
    elif [ -d "$data/fletch" ]; then
      echo "install.sh: your progress stays in $data/fletch (--uninstall --purge removes it)"
    fi ;;
  *) usage ;;
esac
