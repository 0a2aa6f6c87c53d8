#!/bin/sh
# Writes the sample game's glTF models into content/Resources/models, where the content build imports them.
# They are committed; run this again only after changing src/Quorvel.Tools/SampleModels/.
set -e
cd "$(dirname "$0")/../.."
exec dotnet run --project src/Quorvel.Tools -- sample-models --out content/Resources/models
