using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public partial class HighScoreMeta
{
    /// <summary>One line across the HUD: the score on the left half, the best score on the right half.</summary>
    public static readonly Vector2 PANEL_SIZE = new(1000, 100);
    public static readonly Vector2 BONUS_SIZE = new(600, 110);
    /// <summary>The pop-up's label before the number: "Time bonus +165".</summary>
    public const string TEXT_TIME_BONUS = "Time bonus +";

    /// <summary>
    /// Builds the score display under <paramref name="hudParent"/> as one line: "Score" and the current
    /// score on the left half, a trophy, "Best" and the best score on the right half, and the hidden
    /// time-bonus pop-up. The returned component's object is centred on the parent; move it to place the line.
    /// </summary>
    public static HighScoreMeta build(GameObject hudParent)
    {
        var root = new GameObject("HighScore", hudParent) { SizeDelta = PANEL_SIZE };
        root.SetActive(false);
        var bold = HudLook.boldFont;
        var half = PANEL_SIZE.X / 2;

        // Caption and number meet at a fixed point, so a growing number never pushes its caption.
        const float scoreJoin = -290;
        var scoreRow = HudLook.child(root, "ScoreRow", Vector2.Zero, PANEL_SIZE);
        var scoreCaption = HudLook.child(scoreRow, "Caption", new Vector2(scoreJoin - 14, 0), new Vector2(200, PANEL_SIZE.Y), new Vector2(1, 0.5f));
        HudLook.text(scoreCaption, "Score", 44, TextAlign.MiddleRight);
        var scoreValue = HudLook.child(scoreRow, "Value", new Vector2(scoreJoin, 0), new Vector2(-scoreJoin + 40, PANEL_SIZE.Y), new Vector2(0, 0.5f));
        var textScore = HudLook.text(scoreValue, RUtils.formatNumber(0), 68, TextAlign.MiddleLeft, bold, outline: 5f);

        // The pop-up comes to rest over the score number; its resting place is its own local origin.
        var bonusHome = HudLook.child(scoreRow, "BonusHome", new Vector2(scoreJoin + 100, 0), Vector2.Zero);
        // "Time bonus +" and the number meet at a fixed point, like the score's caption and number.
        var bonus = HudLook.child(bonusHome, "BonusScore", Vector2.Zero, BONUS_SIZE);
        var panel = bonus.AddComponent<RoundedPanel>();
        panel.Color = Color.FromBytes(255, 196, 61);
        panel.CornerRadius = BONUS_SIZE.Y / 2;
        panel.OutlineColor = Color.White;
        panel.OutlineThickness = 6;
        panel.ShadowColor = Color.FromBytes(0, 0, 0, 70);
        var clock = HudLook.child(bonus, "Timer", new Vector2(-BONUS_SIZE.X / 2 + 50, 0), new Vector2(70, 70));
        HudLook.icon(clock, "icons/timer");
        const float bonusJoin = 100;
        var bonusCaption = HudLook.child(bonus, "Caption", new Vector2(bonusJoin, 0), new Vector2(310, 100), new Vector2(1, 0.5f));
        var captionBonus = HudLook.text(bonusCaption, TEXT_TIME_BONUS, 46, TextAlign.MiddleRight, bold, outline: 4f);
        captionBonus.AutoShrink = true;
        captionBonus.MinFontSize = 30;
        var bonusValue = HudLook.child(bonus, "Value", new Vector2(bonusJoin + 2, 0), new Vector2(BONUS_SIZE.X / 2 - bonusJoin - 30, 100), new Vector2(0, 0.5f));
        var textBonus = HudLook.text(bonusValue, "", 64, TextAlign.MiddleLeft, bold, outline: 5f);
        textBonus.AutoShrink = true;
        textBonus.MinFontSize = 36;
        var group = bonus.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        bonus.LocalScale = Vector3.Zero;

        const float bestJoin = 250;
        var bestRow = HudLook.child(root, "BestRow", Vector2.Zero, PANEL_SIZE);
        var bestCaption = HudLook.child(bestRow, "Caption", new Vector2(bestJoin - 12, 0), new Vector2(160, PANEL_SIZE.Y), new Vector2(1, 0.5f));
        var captionText = HudLook.text(bestCaption, "Best", 40, TextAlign.MiddleRight);
        var trophyX = bestJoin - 12 - captionText.PreferredSize.X - 10;
        var trophy = HudLook.child(bestRow, "Trophy", new Vector2(trophyX, 0), new Vector2(62, 62), new Vector2(1, 0.5f));
        HudLook.icon(trophy, "icons/trophy");
        var bestValue = HudLook.child(bestRow, "Value", new Vector2(bestJoin, 0), new Vector2(half - bestJoin - 10, PANEL_SIZE.Y), new Vector2(0, 0.5f));
        var textBest = HudLook.text(bestValue, "", 52, TextAlign.MiddleLeft, bold);

        var meta = root.AddComponent<HighScoreMeta>();
        meta.textScore = textScore;
        meta.textBest = textBest;
        meta.groupBonusScore = group;
        meta.textBonusScore = textBonus;
        root.SetActive(true);
        return meta;
    }
}
