/*
 * Gives the content loading tests a small level table and two source-generated JSON contexts for
 * it: one that skips comments, allows trailing commas and refuses unknown members, and one that
 * sets none of these options.
 */
using System.Text.Json.Serialization;

namespace Elemorph.Engine.Tests.Content;

public sealed class SampleLevelTable
{
    public required List<SampleLevel> Levels { get; init; }
}

public sealed class SampleLevel
{
    public required string Name { get; init; }

    public required string Element_1 { get; init; }

    public int Enemies { get; set; }

    /// <summary>
    /// Not required, so a level that leaves it out keeps the 1 set here.
    /// </summary>
    public float Speed { get; set; } = 1f;

    public bool Boss { get; set; }
}

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SampleLevelTable))]
public sealed partial class SampleContentJson : JsonSerializerContext;

/// <summary>A context left at the serializer's defaults; the loader must still read it strictly.</summary>
[JsonSerializable(typeof(SampleLevelTable))]
public sealed partial class LenientSampleContentJson : JsonSerializerContext;
