#!/usr/bin/env bash
# Builds Grove.app from the osx-arm64 release: publish, then lay out the bundle macOS expects.
# Usage: scripts/macos-app.sh [OUT_DIR]   (default: artifacts/macos; the bundle is OUT_DIR/Grove.app)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-artifacts/macos}"
publish="$out/publish"

dotnet publish src/Grove -c Release -r osx-arm64 -o "$publish"

app="$out/Grove.app"
rm -rf "$app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
cp "$publish/grove" "$app/Contents/MacOS/grove"
cp -R "$publish/Fonts" "$app/Contents/Resources/Fonts"
cp src/Grove/grove.icns "$app/Contents/Resources/grove.icns"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Grove/Grove.csproj)"

cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleName</key><string>Grove</string>
  <key>CFBundleDisplayName</key><string>Grove</string>
  <key>CFBundleIdentifier</key><string>com.quorvane.grove</string>
  <key>CFBundleExecutable</key><string>grove</string>
  <key>CFBundleIconFile</key><string>grove</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.casual-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
echo "built $app"
