#!/usr/bin/env bash
# Makes the downloads of the game: one self-contained build per platform (no .NET needed to play), each with the
# native window library of that platform, the content folder, the icon, the version from git and a short text
# on how to start it, packed as the player downloads it. Every package is checked before it is packed.
#
#   tools/package.sh [--out DIR] [RID ...]      RIDs: linux-x64 win-x64 osx-arm64 (default: all three)
#
# Writes DIR/Shardfall-<version>-<rid>.tar.gz (linux, macOS) or .zip (Windows), and leaves the unpacked folder
# DIR/Shardfall-<version>-<rid>/ beside it. DIR defaults to dist/. Needs the .NET SDK, git, tar, zip and unzip.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
cd "$repo"

out="$repo/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "package: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
# The version a player reports: the nearest tag and the commits since, or the commit alone before the first tag.
version="$(git describe --tags --always --dirty 2>/dev/null || echo unknown)"
mkdir -p "$out"

fail() { echo "package: $*" >&2; exit 1; }
if [[ " ${rids[*]} " == *" win-x64 "* ]]; then
  command -v zip >/dev/null && command -v unzip >/dev/null || fail "the Windows download needs zip and unzip (apt-get install zip unzip)"
fi

# The icon is drawn by code, the same bytes every run.
icons="$(mktemp -d)"
trap 'rm -rf "$icons"' EXIT
dotnet run --project tools/IconGen -- "$icons" >/dev/null || fail "the icon generator failed"

# ---- the texts each package carries ----

how_to_play() { # rid
  local start
  case "$1" in
    linux-x64) start="Unpack the archive anywhere and run ./Shardfall in the unpacked folder (or double-click Shardfall).
To add the game to your desktop's application menu, run ./install-desktop-entry.sh once.
The game needs an X11 desktop (or XWayland) with OpenGL 3.3." ;;
    win-x64) start="Unpack the zip anywhere (for example into Documents) and double-click Shardfall.exe.
If Windows SmartScreen warns about an unknown publisher, choose \"More info\", then \"Run anyway\"." ;;
    osx-arm64) start="For Macs with Apple silicon (M1 and later) and macOS 14 or newer. Unpack the archive and drag Shardfall.app into Applications.
The game is not notarised by Apple: the first time, right-click Shardfall.app and choose Open, then Open again.
If macOS says the app is damaged, run once in Terminal:  xattr -dr com.apple.quarantine /Applications/Shardfall.app" ;;
  esac
  cat <<EOF
Shardfall $version

Roll a fragile glass down the course without breaking it.

How to start
$start

Nothing else is needed: the game carries its own .NET runtime.

Controls
Drag with the mouse to roll the glass, or steer with the arrow keys or A / D.
Enter or Space press a screen's main button. Esc pauses; F11 switches fullscreen.
A controller works too: the left stick or the d-pad steers, the bottom face button holds on and presses
a screen's main button, Start pauses.
The settings (pause screen, Settings) hold the volume, sound, fullscreen, vsync and a colour-blind palette for the gates.

Progress and settings are saved in
  Linux:   \$XDG_DATA_HOME/shardfall (usually ~/.local/share/shardfall)
  Windows: %APPDATA%\\Shardfall
  macOS:   ~/Library/Application Support/Shardfall
EOF
}

desktop_entry() {
  cat <<'EOF'
[Desktop Entry]
Type=Application
Name=Shardfall
Comment=Roll a fragile glass down the course without breaking it
Exec=Shardfall
Icon=shardfall
Terminal=false
Categories=Game;ArcadeGame;
EOF
}

install_desktop_entry() {
  cat <<'EOF'
#!/bin/sh
# Adds Shardfall to this user's application menu, pointing at this folder (run it again after moving the folder).
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Shardfall\"|" -e "s|^Icon=.*|Icon=$here/shardfall.png|" "$here/shardfall.desktop" > "$apps/shardfall.desktop"
echo "Shardfall is in the application menu now ($apps/shardfall.desktop)."
EOF
}

info_plist() {
  cat <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Shardfall</string>
  <key>CFBundleDisplayName</key><string>Shardfall</string>
  <key>CFBundleIdentifier</key><string>game.shardfall</string>
  <key>CFBundleExecutable</key><string>Shardfall</string>
  <key>CFBundleIconFile</key><string>shardfall</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSMinimumSystemVersion</key><string>14.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.casual-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
}

# ---- the check every package passes before it is packed ----

# check_game DIR RID: the folder holds the game, its runtime, its native window library and the content.
check_game() {
  local dir="$1" rid="$2" exe native coreclr
  case "$rid" in
    linux-x64) exe=Shardfall; native=libraylib.so; coreclr=libcoreclr.so ;;
    win-x64) exe=Shardfall.exe; native=raylib.dll; coreclr=coreclr.dll ;;
    osx-arm64) exe=Shardfall; native=libraylib.dylib; coreclr=libcoreclr.dylib ;;
  esac
  local missing=()
  for f in "$exe" Shardfall.dll "$native" "$coreclr" content/levels.json content/tuning.json content/fonts; do
    [ -e "$dir/$f" ] || missing+=("$f")
  done
  ls "$dir"/content/sounds/*.wav >/dev/null 2>&1 || missing+=("content/sounds/*.wav")
  ls "$dir"/content/segments/*.json >/dev/null 2>&1 || missing+=("content/segments/*.json")
  [ ${#missing[@]} -eq 0 ] || fail "$rid: missing from $dir: ${missing[*]}"
  [ "$rid" = win-x64 ] || [ -x "$dir/$exe" ] || fail "$rid: $exe is not executable"
  # Self-contained: the runtime is inside, nothing asks for an installed .NET.
  grep -q '"includedFrameworks"' "$dir/Shardfall.runtimeconfig.json" || fail "$rid: the build is not self-contained"
  # The native library must be the one built for this platform, not a neighbour's.
  local magic
  magic="$(od -An -tx1 -N4 "$dir/$native" | tr -d ' \n')"
  case "$rid" in
    linux-x64) [ "$magic" = 7f454c46 ] || fail "$rid: $native is not an ELF library" ;;
    win-x64) [ "${magic:0:4}" = 4d5a ] || fail "$rid: $native is not a Windows DLL" ;;
    osx-arm64) [ "$magic" = cffaedfe ] || fail "$rid: $native is not a 64-bit Mach-O library" ;;
  esac
}

# check_archive ARCHIVE NAME: the archive lists the game, the native library and the content under NAME/.
check_archive() {
  local archive="$1" list
  case "$archive" in
    *.zip) list="$(unzip -Z1 "$archive")" ;;
    *) list="$(tar -tzf "$archive")" ;;
  esac
  shift
  for f in "$@"; do
    grep -qx "$f" <<<"$list" || fail "$(basename "$archive") does not hold $f"
  done
}

# pack RID NAME: writes the archive of DIR/NAME and checks it lists the game, the native library and the content.
pack() {
  local rid="$1" name="$2" app
  case "$rid" in
    win-x64)
      (cd "$out" && zip -q -r -X "$name.zip" "$name")
      check_archive "$out/$name.zip" "$name/Shardfall.exe" "$name/raylib.dll" "$name/content/levels.json" \
        "$name/shardfall.ico" "$name/HOW-TO-PLAY.txt"
      ;;
    linux-x64)
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      check_archive "$out/$name.tar.gz" "$name/Shardfall" "$name/libraylib.so" "$name/content/levels.json" \
        "$name/shardfall.png" "$name/shardfall.desktop" "$name/HOW-TO-PLAY.txt"
      ;;
    osx-arm64)
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      app="$name/Shardfall.app/Contents"
      check_archive "$out/$name.tar.gz" "$app/MacOS/Shardfall" "$app/MacOS/libraylib.dylib" "$app/MacOS/content/levels.json" \
        "$app/Info.plist" "$app/Resources/shardfall.icns" "$name/HOW-TO-PLAY.txt"
      ;;
  esac
  ls "$out/$name".* | sed 's/^/package: wrote /'
}

# ---- each platform ----

packing=()

for rid in "${rids[@]}"; do
  name="Shardfall-$version-$rid"
  root="$out/$name"
  rm -rf "$root" "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    osx-arm64) game="$root/Shardfall.app/Contents/MacOS" ;;
    *) game="$root" ;;
  esac
  echo "package: $rid ($version)"
  # Release, self-contained, once per platform. ShardfallPackage makes the Windows build a window program
  # (no console beside the game); the version stamp reaches --version and the crash reports. ReadyToRun compiles
  # the game ahead: the first frame comes about 150 ms sooner (headless 160-260 ms against 330-430 ms).
  dotnet publish src/Shardfall.App -c Release -r "$rid" --self-contained true -o "$game" --nologo -v quiet \
    -p:InformationalVersion="$version" -p:IncludeSourceRevisionInInformationalVersion=false \
    -p:ShardfallPackage=true -p:GenerateDocumentationFile=false -p:PublishReadyToRun=true \
    || fail "$rid: dotnet publish failed"
  check_game "$game" "$rid"

  how_to_play "$rid" > "$root/HOW-TO-PLAY.txt"
  echo "$version" > "$game/VERSION"
  case "$rid" in
    linux-x64)
      cp "$icons/shardfall.png" "$root/shardfall.png"
      desktop_entry > "$root/shardfall.desktop"
      install_desktop_entry > "$root/install-desktop-entry.sh"
      chmod +x "$root/install-desktop-entry.sh" "$root/Shardfall"
      ;;
    win-x64)
      cp "$icons/shardfall.ico" "$root/shardfall.ico"
      # Windows readers expect CRLF line ends in a text file.
      sed -i 's/$/\r/' "$root/HOW-TO-PLAY.txt"
      ;;
    osx-arm64)
      mkdir -p "$root/Shardfall.app/Contents/Resources"
      cp "$icons/shardfall.icns" "$root/Shardfall.app/Contents/Resources/shardfall.icns"
      info_plist > "$root/Shardfall.app/Contents/Info.plist"
      chmod +x "$game/Shardfall"
      ;;
  esac

  # Packed while the next platform publishes (the archive's root is the folder, so unpacking never scatters files).
  pack "$rid" "$name" &
  packing+=($!)
done

failed=0
for pid in "${packing[@]}"; do wait "$pid" || failed=1; done
[ "$failed" -eq 0 ] || fail "packing failed (see above)"
