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
    /// <summary>
    /// The level's revives already used. Written only once one is, so every other save keeps its old form;
    /// with a clock at 0 it is a game saved while the player was asked whether he wants more time.
    /// </summary>
    [JsonPropertyOrder(6), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public int askedForMoreTime;
}
