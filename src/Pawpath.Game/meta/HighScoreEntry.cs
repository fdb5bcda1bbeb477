using System.Text.Json.Serialization;

/// <summary>One finished game in the high-score table.</summary>
public class HighScoreEntry
{
    [JsonPropertyOrder(0)] public int score;
    /// <summary>The level the game ended on.</summary>
    [JsonPropertyOrder(1)] public int level;
    /// <summary>The local day the game ended, as "yyyy-MM-dd".</summary>
    [JsonPropertyOrder(2)] public string date = "";
}
