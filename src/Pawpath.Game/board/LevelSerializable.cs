using System.Text.Json.Serialization;

/// <summary>The saved game as stored under "level_serialized"; the member order is the stored form's.</summary>
public class LevelSerializable
{
    [JsonPropertyOrder(0)] public int level;
    [JsonPropertyOrder(1)] public int shrinkDirection;
    [JsonPropertyOrder(2)] public int score;
    [JsonPropertyOrder(3)] public float timeLeft;
    /// <summary>Spelled this way in every save ever written.</summary>
    [JsonPropertyOrder(4)] public int skindId;
    /// <summary>One entry per grid place in board order; null for an empty place.</summary>
    [JsonPropertyOrder(5)] public List<CellSerializable?>? listCell;
}
