/*
 * Draws a ranked score list inside a popup panel, as a heading line above a fixed set of rows. The
 * static build creates the objects once, with the rows hidden, and records them in four lists that
 * share one index. After that, show can be called again and again: it writes the entries into the
 * existing rows, hides the rows left over and restyles the marked one. The order matters, since
 * show works on what build has put in the lists.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The high-score table inside a popup panel: a heading line and ten rows, one of them marked.</summary>
public class HighScoreTableView : Component
{
    public const float ROW_HEIGHT = 58f;
    public const float HEADER_HEIGHT = 50f;
    /// <summary>
    /// The popup templates add this to their own measures to size a panel, so a change of row
    /// height or entry count resizes those panels too. Ten entries give 50 + 10 * 58 = 630.
    /// </summary>
    public const float HEIGHT = HEADER_HEIGHT + HighScoreTableHelper.MAX_ENTRIES * ROW_HEIGHT;
    public const string TEXT_EMPTY = "No finished games yet";
    public const string TEXT_MARK = "NEW";

    // Column centres and widths across the 740 of the panel's content.
    private static readonly (float x, float width, TextAlign align)[] COLUMNS =
    {
        (-285, 90, TextAlign.MiddleCenter),
        (-95, 250, TextAlign.MiddleRight),
        (105, 150, TextAlign.MiddleCenter),
        (275, 190, TextAlign.MiddleCenter),
    };
    /// <summary>
    /// Needs one heading for each entry of COLUMNS, because build reads both with the same index.
    /// </summary>
    private static readonly string[] HEADINGS = { "#", "Score", "Level", "Date" };
    private static readonly Color ROW_FILL = Color.FromBytes(0xF6, 0xE2, 0xC4);

    /// <summary>
    /// Index i means the same row in rows, cells, fills and marks; build appends to the four in one
    /// pass, and show relies on their equal length.
    /// </summary>
    public readonly List<GameObject> rows = new();
    public readonly List<Text[]> cells = new();
    public readonly List<RoundedPanel> fills = new();
    public readonly List<GameObject> marks = new();
    public Text? textEmpty;

    /// <summary>The row shown marked, or -1.</summary>
    public int markedRow { get; private set; } = -1;

    /// <summary>Builds the table under <paramref name="panel"/>, its top edge <paramref name="top"/> under the panel's top.</summary>
    public static HighScoreTableView build(GameObject panel, float top)
    {
        var root = new GameObject("HighScoreTable", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, HEIGHT) };
        root.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        root.LocalPosition = new Vector3(0, -top, 0);
        var view = root.AddComponent<HighScoreTableView>();

        // The helper takes the centre of a strip, not its top, hence half the height: the heading
        // is centred 25 under the table's top.
        var header = line(root, "Header", HEADER_HEIGHT / 2, HEADER_HEIGHT);
        for (var c = 0; c < COLUMNS.Length; c++)
        {
            var t = cell(header, HEADINGS[c], c, 30, PopupKit.INK.WithAlpha(0.6f));
            t.Font = PopupKit.boldFont;
        }
        for (var i = 0; i < HighScoreTableHelper.MAX_ENTRIES; i++)
        {
            // Row 0 is centred at 50 + 29 = 79 and row 1 at 137. Taking 6 off the height leaves
            // that much gap between neighbours without changing the 58 step.
            var row = line(root, $"Row{i + 1}", HEADER_HEIGHT + i * ROW_HEIGHT + ROW_HEIGHT / 2, ROW_HEIGHT - 6);
            var fill = row.AddComponent<RoundedPanel>();
            fill.Color = i % 2 == 0 ? ROW_FILL : ROW_FILL.WithAlpha(0.45f);
            fill.CornerRadius = (ROW_HEIGHT - 6) / 2;
            var texts = new Text[COLUMNS.Length];
            for (var c = 0; c < COLUMNS.Length; c++) texts[c] = cell(row, "", c, 36, PopupKit.INK);
            texts[0].Font = PopupKit.boldFont;
            texts[1].Font = PopupKit.boldFont;
            // The tag of the game just finished, on the row's left end, over the rank.
            var mark = new GameObject("Mark", row) { SizeDelta = new Vector2(92, ROW_HEIGHT - 16), LocalPosition = new Vector3(-PopupKit.CONTENT_WIDTH / 2 + 4, 0, 0) };
            var pill = mark.AddComponent<RoundedPanel>();
            pill.Color = PopupKit.TEAL;
            pill.CornerRadius = (ROW_HEIGHT - 16) / 2;
            pill.OutlineColor = Color.White;
            pill.OutlineThickness = 3;
            var markText = new GameObject("Text", mark) { SizeDelta = mark.SizeDelta }.AddComponent<Text>();
            markText.Content = TEXT_MARK;
            markText.Font = PopupKit.boldFont;
            markText.FontSize = 26;
            markText.Color = Color.White;
            markText.Alignment = TextAlign.MiddleCenter;
            // Tag and row both start hidden; show switches them on for the entries it gets.
            mark.SetActive(false);
            row.SetActive(false);
            view.rows.Add(row);
            view.cells.Add(texts);
            view.fills.Add(fill);
            view.marks.Add(mark);
        }
        // Lies over the area of the first rows, from 79 to 195 under the table's top, which works
        // because show brings up either rows or this message. It is not hidden here, so it is
        // visible until show is given entries.
        var empty = line(root, "Empty", HEADER_HEIGHT + ROW_HEIGHT * 1.5f, ROW_HEIGHT * 2);
        view.textEmpty = empty.AddComponent<Text>();
        view.textEmpty.Content = TEXT_EMPTY;
        view.textEmpty.FontSize = PopupKit.BODY_FONT_SIZE;
        view.textEmpty.Color = PopupKit.INK.WithAlpha(0.7f);
        view.textEmpty.Alignment = TextAlign.MiddleCenter;
        return view;
    }

    /// <summary>Fills the rows from <paramref name="entries"/> (best first) and marks row <paramref name="marked"/> (-1 for none).</summary>
    public void show(IReadOnlyList<HighScoreEntry> entries, int marked)
    {
        // An index outside the entries or outside the rows becomes -1, so a game that missed the
        // table marks nothing. With 10 entries, 9 is kept and 10 turns into -1.
        markedRow = marked >= 0 && marked < entries.Count && marked < rows.Count ? marked : -1;
        for (var i = 0; i < rows.Count; i++)
        {
            var on = i < entries.Count;
            rows[i].SetActive(on);
            // A hidden row keeps its old texts; they are overwritten before it is shown again.
            if (!on) continue;
            var e = entries[i];
            var texts = cells[i];
            texts[0].Content = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            texts[1].Content = RUtils.formatNumber(e.score);
            texts[2].Content = e.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            texts[3].Content = e.date;
            // Colour, outline and tag are set in both directions, because the row marked by an
            // earlier call must return to its plain look.
            var isMarked = i == markedRow;
            marks[i].SetActive(isMarked);
            // Unmarked rows get the same alternating stripes as in build, so the two expressions
            // must stay alike.
            fills[i].Color = isMarked ? PopupKit.ORANGE : i % 2 == 0 ? ROW_FILL : ROW_FILL.WithAlpha(0.45f);
            fills[i].OutlineColor = isMarked ? PopupKit.ORANGE_DEEP : Color.Clear;
            fills[i].OutlineThickness = isMarked ? 3 : 0;
            foreach (var t in texts) t.Color = isMarked ? Color.White : PopupKit.INK;
        }
        textEmpty?.GameObject.SetActive(entries.Count == 0);
    }

    private static GameObject line(GameObject root, string name, float centreFromTop, float height)
    {
        var go = new GameObject(name, root) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, height) };
        go.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        go.LocalPosition = new Vector3(0, -centreFromTop, 0);
        return go;
    }

    /// <summary>
    /// Takes position, width and alignment from COLUMNS and height from the row, whose size must
    /// therefore be set already. Long content shrinks to size 22 at the least.
    /// </summary>
    private static Text cell(GameObject row, string content, int column, float size, Color color)
    {
        var (x, width, align) = COLUMNS[column];
        var go = new GameObject($"Col{column}", row) { SizeDelta = new Vector2(width, row.SizeDelta.Y), LocalPosition = new Vector3(x, 0, 0) };
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.AutoShrink = true;
        t.MinFontSize = 22;
        return t;
    }
}
