#!/usr/bin/env bash
# Runs every data generator of tools/ in a scratch clone of the repository's last commit and fails when the data
# they write differs from the data that is committed, so hand edits to generated files and generators that no
# longer reproduce the data are both caught. Usage: bash tools/check_generated.sh [SCRATCH_DIR]
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
scratch=${1:-$(mktemp -d)}
rm -rf "$scratch/repo"
git clone -q "$root" "$scratch/repo" || { echo "could not clone $root"; exit 1; }
cd "$scratch/repo" || exit 1
# In the order their notes give: layouts first, the level writers, then the map's nodes, missions and bundles.
for script in tools/levels/make_layouts.py tools/levels/level0_levels.py tools/levels/character_levels.py \
              tools/levels/creature_levels.py tools/levels/scripted_levels.py tools/map/make_nodes.py \
              tools/missions/make_missions.py tools/bundles/make_bundles.py; do
  if ! python3 "$script" >"$scratch/gen.log" 2>&1; then
    echo "generator $script failed:"; tail -20 "$scratch/gen.log"; exit 1
  fi
done
changed=$(git status --porcelain)
if [ -n "$changed" ]; then
  echo "the generators do not reproduce the committed data:"; echo "$changed" | head -40; exit 1
fi
echo "generated data is as committed"
