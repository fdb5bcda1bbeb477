/*
 * Builds the object trees of five in-game popups in code and wires their buttons to the popup
 * components. After registerAll has tied a builder to each popup's class name, a builder can be
 * run with a parent and returns the root of a finished popup. The builders share one pattern: take
 * root and component from PopupKit.popupRoot, add a panel, place pieces at fixed distances from
 * its top, and store in the component the objects it has to change later. Texts and switches get
 * starting values here; the real ones are the component's business.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>The templates of the pause, game-over, revive and rating popups, in the house look.</summary>
public static class InGamePopupTemplates
{
    public const float ROW_HEIGHT = 118f;
    public const float SWITCH_WIDTH = 150f;
    public const float SWITCH_HEIGHT = 72f;
    private const float HALF_BUTTON = 340f;
    /// <summary>
    /// Centre of a half-width button, measured from the middle of its row, so that a pair at
    /// -HALF_X and HALF_X ends flush with the content's edges. At a content width of 740 this is 30
    /// + 170 = 200: the right button spans 30 to 370, and the pair has a gap of 60.
    /// </summary>
    private static readonly float HALF_X = (PopupKit.CONTENT_WIDTH - 2 * HALF_BUTTON) / 2 + HALF_BUTTON / 2;
    private static readonly Color ROW_FILL = Color.FromBytes(0xF6, 0xE2, 0xC4);
    private static readonly Color SWITCH_ON = Color.FromBytes(0x6C, 0xC0, 0x5A);
    private static readonly Color SWITCH_ON_DEEP = Color.FromBytes(0x4E, 0x98, 0x40);
    private static readonly Color SWITCH_OFF = Color.FromBytes(0xC9, 0xB9, 0xA6);
    private static readonly Color STAR_EMPTY = new(0.55f, 0.45f, 0.36f, 0.35f);

    /// <summary>
    /// Builds nothing yet, it just hands over the methods. The key is the class name, the same name
    /// each builder passes to popupRoot, so renaming a popup class changes both together.
    /// </summary>
    public static void registerAll()
    {
        PopupTemplates.register(nameof(PopupGamePaused), buildPaused);
        PopupTemplates.register(nameof(PopupGameOver), buildGameOver);
        PopupTemplates.register(nameof(PopupRevive), buildRevive);
        PopupTemplates.register(nameof(PopupRating), buildRating);
        PopupTemplates.register(nameof(PopupHighScores), buildHighScores);
    }

    // ---- pause -----------------------------------------------------------------------------------

    private static GameObject buildPaused(GameObject? parent)
    {
        var (root, popup) = PopupKit.popupRoot<PopupGamePaused>(parent, nameof(PopupGamePaused));
        // The popup is kept when hidden and can be shown again, so values set during one showing
        // are still there at the next.
        popup.destroyOnHide = false;
        // The added ROW_HEIGHT + 20 is the room of one setting row. Adding or removing a row means
        // changing this height and the factor in the position of ButtonsTop as well.
        var panel = PopupKit.panel(root, 1000 + ROW_HEIGHT + 20);
        PopupKit.badge(panel, "icons/pause");
        PopupKit.title(panel, "Paused").GameObject.LocalPosition = new Vector3(0, -84, 0);
        // The corner button runs the same handler as Continue, so both ways out of the pause
        // behave alike.
        PopupKit.closeButton(panel, popup.onClickButtonContinue);
        // In the corner opposite the close button, clear of the rows below.
        cornerButton(panel, "ButtonHighScores", "icons/trophy", popup.onClickButtonHighScores);

        // Top of the first setting row. The rows follow in steps of 118 + 20 = 138, at 220, 358,
        // 496 and 634, and the upper button row starts at 808.
        var top = 220f;
        // Music, vibration and full screen pass one icon for both states; look then tells them
        // apart by fading the icon of the off state.
        popup.nodeMusic = settingRow(panel, "RowMusic", top, "Music", "icons/music", "icons/music", popup.onToggleSettingMusic);
        popup.nodeSound = settingRow(panel, "RowSound", top + ROW_HEIGHT + 20, "Sound", "icons/sound_on", "icons/sound_off", popup.onToggleSettingSound);
        popup.nodeVibration = settingRow(panel, "RowVibration", top + 2 * (ROW_HEIGHT + 20), "Vibration", "icons/vibration", "icons/vibration", popup.onToggleSettingVibration);

        popup.nodeFullScreen = settingRow(panel, "RowFullScreen", top + 3 * (ROW_HEIGHT + 20), "Full screen", "icons/sparkles", "icons/sparkles", popup.onToggleFullScreen);

        var rowA = rowAt(panel, "ButtonsTop", top + 4 * (ROW_HEIGHT + 20) + 36);
        PopupKit.pillButton(rowA, "ButtonNewGame", "New Game", ButtonStyle.Secondary, "icons/restart", -HALF_X, popup.onClickButtonNewGame, out _, HALF_BUTTON);
        PopupKit.pillButton(rowA, "ButtonContact", "Contact Us", ButtonStyle.Secondary, "icons/mail", HALF_X, popup.onClickButtonContact, out _, HALF_BUTTON);
        var rowB = PopupKit.buttonRow(panel);
        PopupKit.pillButton(rowB, "ButtonSaveAndQuit", "Save & Quit", ButtonStyle.Secondary, "icons/home", -HALF_X, popup.onClickButtonSaveAndQuit, out _, HALF_BUTTON);
        PopupKit.pillButton(rowB, "ButtonContinue", "Continue", ButtonStyle.Primary, "icons/play", HALF_X, popup.onClickButtonContinue, out _, HALF_BUTTON);
        return root;
    }

    /// <summary>A row that toggles as a whole: icon, label and an on/off switch; the node's children are the two looks.</summary>
    private static ItemNode settingRow(GameObject panel, string name, float top, string label, string iconOn, string iconOff, Action onToggle)
    {
        // The row hangs from its top edge, so replacing the default height on the next line lets
        // it grow downwards and leaves the top in place.
        var row = rowAt(panel, name, top);
        row.SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, ROW_HEIGHT);
        var fill = row.AddComponent<RoundedPanel>();
        fill.Color = ROW_FILL;
        fill.CornerRadius = 34;
        // Makes the whole strip the press area, rather than the small switch at its end.
        fill.RaycastTarget = true;
        // A press runs just the popup's handler. The switch does not flip by itself: its look
        // changes when setPositive or toggle is called on the returned node.
        row.AddComponent<Button>().OnClick.AddListener(onToggle);
        row.AddComponent<ButtonSoundAgent>();

        // The sum is the left edge plus 130 for the icon plus half the label's width. At a content
        // width of 740 the centre is -50 and the text starts at -240, clear of the icon, which
        // ends at -264.
        var labelGo = new GameObject("Label", row) { SizeDelta = new Vector2(380, ROW_HEIGHT), LocalPosition = new Vector3(-PopupKit.CONTENT_WIDTH / 2 + 130 + 190, 0, 0) };
        var text = labelGo.AddComponent<Text>();
        text.Content = label;
        text.Font = PopupKit.boldFont;
        text.FontSize = 48;
        text.Color = PopupKit.INK;
        text.Alignment = TextAlign.MiddleLeft;

        // Both looks cover the full row and lie on top of each other, each with its own icon and
        // switch, so one of them has to be hidden at any time.
        var on = look(row, "On", iconOn, true);
        var off = look(row, "Off", iconOff, false);
        var node = row.AddComponent<ItemNode>();
        node.itemPositive = on;
        node.itemNegative = off;
        // Hides the off look, leaving the row on until the popup sets the real value.
        node.setPositive(true);
        return node;
    }

    /// <summary>
    /// Copies the row's size, so the row must have its final size before this is called.
    /// </summary>
    private static GameObject look(GameObject row, string name, string icon, bool isOn)
    {
        var go = new GameObject(name, row) { SizeDelta = row.SizeDelta };
        var iconGo = new GameObject("Icon", go) { SizeDelta = new Vector2(72, 72), LocalPosition = new Vector3(-PopupKit.CONTENT_WIDTH / 2 + 70, 0, 0) };
        var image = iconGo.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(icon);
        image.PreserveAspect = true;
        if (!isOn) image.Color = new Color(1, 1, 1, 0.45f);

        // Puts the switch's right edge 40 inside the row's: 370 - 40 - 75 = 255 for its centre at
        // a content width of 740.
        var track = new GameObject("Switch", go) { SizeDelta = new Vector2(SWITCH_WIDTH, SWITCH_HEIGHT), LocalPosition = new Vector3(PopupKit.CONTENT_WIDTH / 2 - 40 - SWITCH_WIDTH / 2, 0, 0) };
        var pill = track.AddComponent<RoundedPanel>();
        pill.Color = isOn ? SWITCH_ON : SWITCH_OFF;
        pill.CornerRadius = SWITCH_HEIGHT / 2;
        pill.OutlineColor = isOn ? SWITCH_ON_DEEP : PopupKit.PANEL_OUTLINE;
        pill.OutlineThickness = 4;
        // Leaves a rim of 7 above and below the knob: 72 - 14 = 58.
        var knobSize = SWITCH_HEIGHT - 14;
        // Moves the knob by half the difference of width and height, (150 - 72) / 2 = 39, to the
        // right for on and to the left for off. Its outer edge is then at 39 + 29 = 68 of 75, the
        // same rim of 7 as above and below.
        var knobX = (SWITCH_WIDTH - SWITCH_HEIGHT) / 2 * (isOn ? 1 : -1);
        var knob = new GameObject("Knob", track) { SizeDelta = new Vector2(knobSize, knobSize), LocalPosition = new Vector3(knobX, 0, 0) };
        var disc = knob.AddComponent<RoundedPanel>();
        disc.Color = Color.White;
        disc.CornerRadius = knobSize / 2;
        disc.ShadowColor = PopupKit.SHADOW.WithAlpha(0.3f);
        disc.ShadowOffset = new Vector2(0, -3);
        // The word takes the side the knob leaves free, hence the opposite sign. In the on state
        // it is 76 wide around -35.1 and ends near 3, while the knob begins at 10.
        var state = new GameObject("State", track) { SizeDelta = new Vector2(SWITCH_WIDTH - knobSize - 16, SWITCH_HEIGHT), LocalPosition = new Vector3(-knobX * 0.9f, 1, 0) };
        var stateText = state.AddComponent<Text>();
        stateText.Content = isOn ? "ON" : "OFF";
        stateText.Font = PopupKit.boldFont;
        stateText.FontSize = 28;
        stateText.Color = isOn ? Color.White : PopupKit.INK.WithAlpha(0.7f);
        stateText.Alignment = TextAlign.MiddleCenter;
        return go;
    }

    // ---- game over -------------------------------------------------------------------------------

    private static GameObject buildGameOver(GameObject? parent)
    {
        var (root, popup) = PopupKit.popupRoot<PopupGameOver>(parent, nameof(PopupGameOver));
        popup.destroyOnHide = false;
        var panel = PopupKit.panel(root, GAME_OVER_HEIGHT);
        PopupKit.badge(panel, "icons/trophy");
        PopupKit.title(panel, "Game Over").GameObject.LocalPosition = new Vector3(0, -84, 0);

        var caption = label(panel, "Caption", "Your score", 200, 60, 42, PopupKit.INK.WithAlpha(0.75f));
        // Clears the bold font that label has just set, so the caption stays lighter than the
        // score under it.
        caption.Font = null;
        // The pieces are stacked by hand: caption 200 to 260, score 262 to 412, best 420 to 480,
        // ribbon 500 to 584, table from 610. A taller piece means moving those below it.
        popup.textScore = label(panel, "TextScore", "0", 262, 150, 128, PopupKit.ORANGE);
        popup.textScore.Outline = PopupKit.ORANGE_DEEP;
        popup.textScore.OutlineWidth = 3;
        popup.textBest = label(panel, "TextBest", "Best 0", 420, 60, 40, PopupKit.INK.WithAlpha(0.75f));

        var ribbon = rowAt(panel, "LabelNewBest", 500);
        ribbon.SizeDelta = new Vector2(360, 84);
        var pill = ribbon.AddComponent<RoundedPanel>();
        pill.Color = PopupKit.TEAL;
        pill.CornerRadius = 42;
        pill.OutlineColor = PopupKit.TEAL_DEEP;
        pill.OutlineThickness = 4;
        var crown = new GameObject("Icon", ribbon) { SizeDelta = new Vector2(56, 56), LocalPosition = new Vector3(-120, 2, 0) };
        var crownImage = crown.AddComponent<Image>();
        crownImage.Sprite = Resources.LoadSprite("icons/crown");
        crownImage.PreserveAspect = true;
        var bestGo = new GameObject("Text", ribbon) { SizeDelta = new Vector2(230, 70), LocalPosition = new Vector3(30, 2, 0) };
        var bestText = bestGo.AddComponent<Text>();
        bestText.Content = "New Best!";
        bestText.Font = PopupKit.boldFont;
        bestText.FontSize = 42;
        bestText.Color = Color.White;
        bestText.Alignment = TextAlign.MiddleCenter;
        // Hidden until the popup switches it on through labelNewBest. The table's top is fixed, so
        // the ribbon's space stays empty meanwhile and nothing moves when it appears.
        ribbon.SetActive(false);
        popup.labelNewBest = ribbon;
        popup.table = HighScoreTableView.build(panel, GAME_OVER_TABLE_TOP);

        PopupKit.pillButton(PopupKit.buttonRow(panel), "ButtonNewGame", "New Game", ButtonStyle.Primary, "icons/restart", 0, popup.onClickButtonNewGame, out _, PopupKit.BUTTON_WIDE + 40);
        return root;
    }

    /// <summary>The game-over panel: the score, then the table under the new-best ribbon, then the button.</summary>
    private const float GAME_OVER_TABLE_TOP = 610f;
    /// <summary>
    /// Adds up the panel from top to bottom: the score block, the table, a gap of 40, the button
    /// and the margin under it. Since the table's height is part of the sum, more entries make the
    /// panel taller without letting the table run into the button.
    /// </summary>
    private const float GAME_OVER_HEIGHT = GAME_OVER_TABLE_TOP + HighScoreTableView.HEIGHT + 40 + PopupKit.BUTTON_HEIGHT + PopupKit.BUTTON_BOTTOM;

    // ---- high scores -----------------------------------------------------------------------------

    private static GameObject buildHighScores(GameObject? parent)
    {
        var (root, popup) = PopupKit.popupRoot<PopupHighScores>(parent, nameof(PopupHighScores));
        popup.destroyOnHide = false;
        const float tableTop = 220f;
        // The same sum as GAME_OVER_HEIGHT with the table at 220 instead of 610, which makes this
        // panel 390 shorter.
        var panel = PopupKit.panel(root, tableTop + HighScoreTableView.HEIGHT + 40 + PopupKit.BUTTON_HEIGHT + PopupKit.BUTTON_BOTTOM);
        PopupKit.badge(panel, "icons/trophy");
        PopupKit.title(panel, "High Scores").GameObject.LocalPosition = new Vector3(0, -84, 0);
        PopupKit.closeButton(panel, popup.onClickButtonClose);
        popup.table = HighScoreTableView.build(panel, tableTop);
        // Back and the corner button share one handler.
        PopupKit.pillButton(PopupKit.buttonRow(panel), "ButtonBack", "Back", ButtonStyle.Primary, "icons/play", 0, popup.onClickButtonClose, out _, PopupKit.BUTTON_WIDE);
        return root;
    }

    /// <summary>A round button with an icon in the panel's top-left corner, the close button's twin.</summary>
    private static Button cornerButton(GameObject panel, string name, string icon, Action onClick)
    {
        var size = PopupKit.CLOSE_BUTTON_SIZE;
        var go = new GameObject(name, panel) { SizeDelta = new Vector2(size, size) };
        // Fixes the button's centre to the panel's top-left corner; the position below then moves
        // it 60 inwards and 60 down, whatever the panel's size.
        go.Anchor(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f));
        go.LocalPosition = new Vector3(60, -60, 0);
        var disc = go.AddComponent<RoundedPanel>();
        disc.Color = Color.White;
        // Half the side as radius turns the square into a circle, so it has to follow the size.
        disc.CornerRadius = size / 2;
        disc.OutlineColor = PopupKit.PANEL_OUTLINE;
        disc.OutlineThickness = 4;
        disc.ShadowColor = PopupKit.SHADOW.WithAlpha(0.2f);
        disc.ShadowOffset = new Vector2(0, -5);
        disc.RaycastTarget = true;
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        go.AddComponent<ButtonSoundAgent>();
        var iconGo = new GameObject("Icon", go) { SizeDelta = new Vector2(60, 60) };
        var image = iconGo.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(icon);
        image.PreserveAspect = true;
        return button;
    }

    // ---- revive ----------------------------------------------------------------------------------

    private static GameObject buildRevive(GameObject? parent)
    {
        var (root, popup) = PopupKit.popupRoot<PopupRevive>(parent, nameof(PopupRevive));
        popup.destroyOnHide = false;
        var panel = PopupKit.panel(root, 720);
        PopupKit.badge(panel, "icons/hourglass");
        PopupKit.title(panel, "Need More Time?").GameObject.LocalPosition = new Vector3(0, -84, 0);
        PopupKit.closeButton(panel, popup.onClickButtonClose);
        // The 30 seconds are plain text here, not read from the game, so the wording must be
        // changed by hand along with the time a revive grants.
        var text = PopupKit.body(panel, "Watch a short video and get <color=#F08A3C>30 more seconds</color> to clear the board.", 220, 240);
        text.GameObject.Name = "TextContent";
        var row = PopupKit.buttonRow(panel);
        // Declining and the corner button go through onClickButtonClose, which leaves Watch as the
        // one button with a handler of its own.
        PopupKit.pillButton(row, "ButtonClose", "No, Thanks", ButtonStyle.Secondary, null, -HALF_X, popup.onClickButtonClose, out _, HALF_BUTTON);
        PopupKit.pillButton(row, "ButtonWatch", "Watch", ButtonStyle.Primary, "icons/play", HALF_X, popup.onClickButtonWatch, out _, HALF_BUTTON);
        return root;
    }

    // ---- rating ----------------------------------------------------------------------------------

    private static GameObject buildRating(GameObject? parent)
    {
        var (root, popup) = PopupKit.popupRoot<PopupRating>(parent, nameof(PopupRating));
        var panel = PopupKit.panel(root, 780);
        PopupKit.badge(panel, "icons/heart");
        PopupKit.title(panel, "Enjoying Pawpath?").GameObject.LocalPosition = new Vector3(0, -84, 0);
        PopupKit.closeButton(panel, popup.Close);

        var starsRow = rowAt(panel, "Stars", 230);
        starsRow.SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 140);
        // Centres lie 144 apart around the middle star, at -288, -144, 0, 144 and 288; a width of
        // 130 leaves 14 between neighbours.
        for (var i = 0; i < 5; i++)
        {
            // The click handler needs its own copy: the loop has one i for all rounds, so handlers
            // that captured it would all report 5 once the loop is done.
            var index = i;
            var go = new GameObject($"Star{i + 1}", starsRow) { SizeDelta = new Vector2(130, 130), LocalPosition = new Vector3((i - 2) * 144, 0, 0) };
            // An invisible image is the press area, so the full 130 square reacts and not just the
            // star drawn in it.
            var hit = go.AddComponent<Image>();
            hit.Color = Color.Clear;
            hit.RaycastTarget = true;
            go.AddComponent<Button>().OnClick.AddListener(() => popup.onTriggerStar(index));
            var star = go.AddComponent<RatingStar>();
            star.negative = starImage(go, "Empty", STAR_EMPTY);
            star.positive = starImage(go, "Full", Color.White);
            // Star and sound are added in the same round, so one index fits both lists; the object
            // and clip names count from 1, the index from 0.
            popup.stars.Add(star);
            popup.ratingSounds.Add(Resources.LoadClip($"sounds/star_{i + 1}"));
        }

        // The three messages occupy the same place, 410 to 560 under the panel's top, and none is
        // hidden here; which one shows is left to the popup.
        popup.textTapStar = label(panel, "TextTapStar", "Tap a star to rate us", 410, 150, PopupKit.BODY_FONT_SIZE, PopupKit.INK.WithAlpha(0.9f));
        popup.textDoRate = label(panel, "TextDoRate", "Thank you! Would you rate us on the store?", 410, 150, PopupKit.BODY_FONT_SIZE, PopupKit.INK.WithAlpha(0.9f));
        popup.textDoFeedback = label(panel, "TextDoFeedback", "Sorry to hear that. Tell us what we can do better?", 410, 150, PopupKit.BODY_FONT_SIZE, PopupKit.INK.WithAlpha(0.9f));
        // Runs after the three fields are filled. It clears label's bold font and allows line
        // breaks, as these are whole sentences in a box tall enough for more than one line.
        foreach (var t in new[] { popup.textTapStar, popup.textDoRate, popup.textDoFeedback })
        {
            t.Font = null;
            t.WordWrap = true;
        }

        var row = PopupKit.buttonRow(panel);
        var rate = PopupKit.pillButton(row, "ButtonRate", "Rate", ButtonStyle.Primary, "icons/star", 0, popup.onClickButtonRate, out _, PopupKit.BUTTON_WIDE);
        var feedback = PopupKit.pillButton(row, "ButtonFeedback", "Feedback", ButtonStyle.Secondary, "icons/mail", 0, popup.onClickButtonSendFeedback, out _, PopupKit.BUTTON_WIDE);
        // Both buttons sit at the middle of the row, and the node swaps them: positive shows Rate,
        // negative Feedback. No state is set here, so the popup has to choose one.
        var node = row.AddComponent<ItemNode>();
        node.itemPositive = rate.GameObject;
        node.itemNegative = feedback.GameObject;
        popup.nodeButtonRate_Feedback = node;
        return root;
    }

    /// <summary>
    /// Used for both looks of a star with the same sprite and size, so the full one covers the
    /// empty one exactly.
    /// </summary>
    private static GameObject starImage(GameObject parent, string name, Color color)
    {
        var go = new GameObject(name, parent) { SizeDelta = new Vector2(116, 116) };
        var image = go.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("icons/star");
        image.PreserveAspect = true;
        image.Color = color;
        return go;
    }

    // ---- pieces ----------------------------------------------------------------------------------

    /// <summary>An object centred across the panel whose top edge is <paramref name="top"/> under the panel's top.</summary>
    private static GameObject rowAt(GameObject panel, string name, float top)
    {
        // Starts with the height of a button row. Callers that need another size overwrite it
        // afterwards, and because the object hangs from its top edge, the given top still holds.
        var go = new GameObject(name, panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, PopupKit.BUTTON_HEIGHT) };
        go.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Up is positive, so a distance downwards becomes negative.
        go.LocalPosition = new Vector3(0, -top, 0);
        return go;
    }

    /// <summary>
    /// Builds on rowAt and gives back the text so that callers can adjust it; the font is bold
    /// unless they clear it.
    /// </summary>
    private static Text label(GameObject panel, string name, string content, float top, float height, float size, Color color)
    {
        var go = rowAt(panel, name, top);
        go.SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, height);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.Font = PopupKit.boldFont;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAlign.MiddleCenter;
        // Lets long content, such as a many-digit score set at 128, shrink to fit its box, down to
        // 28.
        t.AutoShrink = true;
        t.MinFontSize = 28;
        return t;
    }
}
