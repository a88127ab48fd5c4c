using System.Text.Json;
using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>The shape of the island: its seed and size, read from the "island" object of content/world.json.</summary>
public sealed record IslandSettings
{
    public int Seed { get; init; } = 7121;
    /// <summary>Metres across the square heightmap (island and the sea around it).</summary>
    public float Size { get; init; } = 512;
    /// <summary>Heightmap cells along each side.</summary>
    public int Cells { get; init; } = 128;
    /// <summary>Mean distance from the centre to the waterline.</summary>
    public float Radius { get; init; } = 180;
    public float PeakHeight { get; init; } = 34;
    /// <summary>Height of the beach where the grass begins.</summary>
    public float BeachHeight { get; init; } = 1.6f;
    /// <summary>Metres from the waterline to the grass.</summary>
    public float BeachWidth { get; init; } = 18;
    /// <summary>Metres down per metre out from the waterline, until the sea floor.</summary>
    public float ShoreSlope { get; init; } = 0.14f;
    public float SeaFloor { get; init; } = -12;

    public const string FileName = "world.json";

    /// <summary>
    /// Reads the island from the file; a missing or bad file, or a bad value, is logged and the defaults
    /// stand in, so the game still starts on an island.
    /// </summary>
    public static IslandSettings Load(string path, Logger log)
    {
        var d = new IslandSettings();
        if (!File.Exists(path)) { log.Warning($"{FileName}: not found at its place in the content folder; the default island is used."); return d; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("island", out var e) || e.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{FileName}: $.island is missing; the default island is used.");
                return d;
            }
            return new IslandSettings
            {
                Seed = (int)Num(e, "seed", d.Seed, int.MinValue, int.MaxValue, log),
                Size = Num(e, "size", d.Size, 64, 4096, log),
                Cells = (int)Num(e, "cells", d.Cells, 16, 512, log),
                Radius = Num(e, "radius", d.Radius, 16, 2048, log),
                PeakHeight = Num(e, "peakHeight", d.PeakHeight, 2, 500, log),
                BeachHeight = Num(e, "beachHeight", d.BeachHeight, 0.2f, 20, log),
                BeachWidth = Num(e, "beachWidth", d.BeachWidth, 1, 200, log),
                ShoreSlope = Num(e, "shoreSlope", d.ShoreSlope, 0.01f, 5, log),
                SeaFloor = Num(e, "seaFloor", d.SeaFloor, -500, -0.5f, log),
            };
        }
        catch (JsonException ex)
        {
            log.Error($"{FileName}: not valid JSON ({ex.Message}); the default island is used.");
            return d;
        }
        catch (IOException ex)
        {
            log.Error($"{FileName}: cannot be read ({ex.Message}); the default island is used.");
            return d;
        }
    }

    private static float Num(JsonElement e, string key, float fallback, float min, float max, Logger log)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var x) || !double.IsFinite(x) || x < min || x > max)
        {
            log.Warning($"{FileName}: $.island.{key} must be a number from {min} to {max}; {fallback} is used.");
            return fallback;
        }
        return (float)x;
    }
}
