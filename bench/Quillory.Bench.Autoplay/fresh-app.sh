# Sourced by the autoplay scripts: builds the Release app, makes a throwaway data folder (removed on exit), seeds its
# operator folder with a first short start, and gives it short ads that always fill. Sets $app, $data, $operator.
dotnet build -c Release src/Quillory.App >/dev/null
app=src/Quillory.App/bin/Release/net10.0/Quillory.dll
data="$(mktemp -d)/data"
trap 'rm -rf "$(dirname "$data")"' EXIT

# A first short start seeds the operator folder; the files the caller writes then replace the defaults.
dotnet "$app" --data-dir "$data" --headless-frames 2 >/dev/null 2>&1
operator="$data/server/operator"
cat >"$operator/adnetwork.json" <<'JSON'
{"fillRate": 1, "latencyMs": 0, "units": [
  {"unitId": "interstitial-android", "format": "interstitial", "lengthSeconds": 2, "closableAfterSeconds": 1},
  {"unitId": "rewarded-android", "format": "rewarded", "lengthSeconds": 2, "closableAfterSeconds": 0},
  {"unitId": "banner-android", "format": "banner", "lengthSeconds": 0, "closableAfterSeconds": 0}]}
JSON
