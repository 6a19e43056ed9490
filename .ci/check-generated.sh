#!/usr/bin/env bash
# Runs every content generator and the manifest tool on this checkout and fails when the committed
# content differs from what they write: generated files are never edited by hand.
set -euo pipefail
cd "$(dirname "$0")/.."
for g in tools/make_models.py tools/make_sprites.py tools/make_levels.py tools/make_forms.py tools/make_sounds.py tools/make_music.py; do
  [ -f "$g" ] || continue
  python3 "$g" >/dev/null
done
dotnet run --project tools/Manifest >/dev/null
if ! git diff --quiet -- assets || [ -n "$(git status --porcelain --untracked-files=all -- assets)" ]; then
  echo "generated content differs from the committed files:" >&2
  git status --porcelain --untracked-files=all -- assets >&2
  exit 1
fi
echo "generated content: reproduced exactly"
