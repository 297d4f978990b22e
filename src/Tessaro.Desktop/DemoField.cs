/*
 * Keeps a small tile run as a count of played rows and a fractional scroll position, and draws it
 * from those two values. Awake fills the lane table and registers the drawing; after that Update
 * feeds keys and touches into Press, then scrolls and checks for a missed tile. Touches pass
 * through PressAt first, which turns a point into a lane and row. A wrong lane or a miss ends in
 * GameOver, and the field then stands still until Replay. Draw changes none of the run's state.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// A stand-in run on four lanes for when no song is given: tiles scroll down at a steady pace, the lowest one is
/// played by a click, a touch or its lane key, a wrong lane or a missed tile ends it, and R replays. It shows the
/// host's drawing and input on the same field geometry as the real run (lanes of 272 units, rows of 480, 9:16).
/// </summary>
internal sealed class DemoField : Component, IDrawSource, IPlaySession
{
    private const float FieldWidthUnits = 1088f;
    private const float LaneUnits = 272f;
    private const float RowUnits = 480f;
    private const float RowsPerSecond = 2.2f;
    private const int StartLane = 1;

    private static readonly Color4 Paper = new(0.97f, 0.97f, 0.975f);
    private static readonly Color4 Margin = new(0.16f, 0.17f, 0.2f);
    private static readonly Color4 LaneLine = new(0.82f, 0.83f, 0.86f);
    private static readonly Color4 Ink = new(0.09f, 0.09f, 0.11f);
    private static readonly Color4 StartBlue = new(0.18f, 0.45f, 0.85f);
    private static readonly Color4 Miss = new(0.9f, 0.25f, 0.25f);

    private readonly int[] lanes = new int[4096];
    private readonly string[] scoreTexts = new string[4096];
    /// <summary>
    /// Rows played, the start tile included, so it is also the index of the next row to play; 0
    /// until the run starts.
    /// </summary>
    private int played;
    /// <summary>
    /// How far the field has moved down, in rows: row r has its bottom edge on the screen's bottom
    /// when this equals r.
    /// </summary>
    private float rowsScrolled;
    private bool started;
    private int missedRow = -1;
    /// <summary>
    /// The lane pressed wrongly in missedRow, or -1 when that row's tile was missed instead or
    /// nothing has failed.
    /// </summary>
    private int missedLane = -1;

    public bool IsOver { get; private set; }

    /// <summary>
    /// The lane table is left as it is, so each replay has the same tiles.
    /// </summary>
    public void Replay()
    {
        played = 0;
        rowsScrolled = 0f;
        started = false;
        IsOver = false;
        missedRow = missedLane = -1;
    }

    public void Draw(DrawList frame, ScreenSize screen)
    {
        frame.Background = Margin;
        var field = FieldFrame.For(screen);
        ref var paper = ref frame.Add();
        paper.Shape = DrawShape.Rect;
        paper.X = field.Left + (field.Width / 2f);
        paper.Y = screen.Height / 2f;
        paper.Width = field.Width;
        paper.Height = screen.Height;
        paper.Color = Paper;

        for (var lane = 1; lane < 4; lane++)
        {
            ref var line = ref frame.Add();
            line.Shape = DrawShape.Rect;
            line.X = field.Left + (lane * field.Lane);
            line.Y = screen.Height / 2f;
            line.Width = MathF.Max(1f, field.Unit * 3f);
            line.Height = screen.Height;
            line.Color = LaneLine;
        }

        // Only rows near the screen are visited. At 5.3 rows scrolled the loop begins at row 4,
        // just below the bottom edge; the Max keeps it from going under row 0.
        var firstRow = Math.Max(0, (int)rowsScrolled - 1);
        var lastRow = (int)(rowsScrolled + (screen.Height / field.Row)) + 1;
        for (var row = firstRow; row <= lastRow && row < lanes.Length; row++)
        {
            // Screen Y grows downwards, so higher rows get smaller values. With 2.5 rows scrolled,
            // row 3 has its bottom edge half a row above the screen's bottom.
            var bottom = screen.Height - ((row - rowsScrolled) * field.Row);
            var lane = row == 0 ? StartLane : lanes[row];
            var color = row == 0 ? StartBlue : Ink;
            if (row < played || (row == 0 && started))
            {
                color = color.WithAlpha(0.12f);
            }

            if (row == missedRow)
            {
                color = Miss;
            }

            Tile(frame, field, lane, bottom, color);
            if (row == 0 && !started)
            {
                Label(frame, field.Left + ((lane + 0.5f) * field.Lane), bottom - (field.Row / 2f), "START", field.Row * 0.12f, Color4.White);
            }

            // After a wrong press both tiles show: the one that was due in full red, the pressed
            // lane in a fainter one.
            if (row == missedRow && missedLane >= 0 && missedLane != lane)
            {
                Tile(frame, field, missedLane, bottom, Miss.WithAlpha(0.6f));
            }
        }

        // The start tile counts in played but earns nothing, so played = 1 still shows 0.
        var score = played > 0 ? played - 1 : 0;
        Label(frame, field.Left + (field.Width / 2f), field.Row * 0.3f, scoreTexts[Math.Min(score, scoreTexts.Length - 1)], field.Row * 0.22f, Miss);
        if (IsOver)
        {
            Banner(frame, field, screen.Height * 0.45f, "Press R to play again");
        }
        else if (!started)
        {
            Banner(frame, field, screen.Height * 0.45f, "Click the tiles or press D F J K");
        }
    }

    protected override void Awake()
    {
        // The field's lanes never repeat the previous one, as the real run's placement does.
        var random = new SeededRandom(7);
        lanes[0] = StartLane;
        for (var i = 1; i < lanes.Length; i++)
        {
            var lane = random.Range(0, 4);
            // Adding 1 or 2 modulo 4 cannot give the same lane again: lane 3 moved by 2 becomes 5
            // % 4 = 1.
            lanes[i] = lane == lanes[i - 1] ? (lane + random.Range(1, 3)) % 4 : lane;
        }

        for (var i = 0; i < scoreTexts.Length; i++)
        {
            scoreTexts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Runtime.AddDrawSource(this);
    }

    protected override void Update(float deltaTime)
    {
        // Worked out anew on each update, so touches are matched to the screen's present size.
        var field = FieldFrame.For(Runtime.Services.Screen);
        foreach (var key in Runtime.LaneKeys)
        {
            if (key.Down)
            {
                // The start key carries a marker instead of a lane, so it is mapped to the start
                // tile's lane and flagged for Press.
                Press(key.Lane == LaneKeyEvent.StartLane ? StartLane : key.Lane, key.Lane == LaneKeyEvent.StartLane);
            }
        }

        foreach (var touch in Runtime.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                PressAt(field, touch.Position);
            }
        }

        // Input comes before this, so a press in the same frame still counts before the scroll can
        // make its tile a miss.
        if (!started || IsOver)
        {
            return;
        }

        rowsScrolled += RowsPerSecond * deltaTime;
        // Ends the run once the due tile's bottom edge is a twentieth of a row below the screen.
        // Right after the start played is 1, so the first tile must be hit before 1.05 rows, about
        // 0.48 s at 2.2 rows a second.
        if (played < lanes.Length && rowsScrolled > played + 0.05f)
        {
            // The lowest tile left the screen unplayed.
            GameOver(played, -1);
        }
    }

    protected override void OnDestroy() => Runtime.RemoveDrawSource(this);

    private static void Tile(DrawList frame, FieldFrame field, int lane, float bottom, Color4 color)
    {
        ref var tile = ref frame.Add();
        tile.Shape = DrawShape.RoundedRect;
        tile.X = field.Left + ((lane + 0.5f) * field.Lane);
        tile.Y = bottom - (field.Row / 2f);
        // Taking 8 units off each side length leaves 4 at every edge, so neighbouring tiles stand
        // 8 units apart.
        tile.Width = field.Lane - (field.Unit * 8f);
        tile.Height = field.Row - (field.Unit * 8f);
        tile.CornerRadius = field.Unit * 18f;
        tile.Color = color;
    }

    /// <summary>A line of text on a light band across the field, readable over the tiles.</summary>
    private static void Banner(DrawList frame, FieldFrame field, float y, string text)
    {
        ref var band = ref frame.Add();
        band.Shape = DrawShape.RoundedRect;
        band.X = field.Left + (field.Width / 2f);
        band.Y = y;
        band.Width = field.Width * 0.86f;
        band.Height = field.Row * 0.22f;
        band.CornerRadius = band.Height / 2f;
        band.Color = new Color4(1f, 1f, 1f, 0.92f);
        Label(frame, band.X, y, text, field.Row * 0.085f, Ink);
    }

    private static void Label(DrawList frame, float x, float y, string text, float size, Color4 color)
    {
        ref var label = ref frame.Add();
        label.Shape = DrawShape.Text;
        label.X = x;
        label.Y = y;
        label.Text = text;
        label.FontSize = size;
        label.Align = TextAlign.Center;
        label.Color = color;
    }

    private void PressAt(FieldFrame field, Vector2 position)
    {
        // Floor, not a plain cast, which would round -0.3 to 0 and take a touch just left of the
        // field as lane 0.
        var lane = (int)MathF.Floor((position.X - field.Left) / field.Lane);
        // The inverse of the row placement in Draw: a touch one row above the bottom with 2.5 rows
        // scrolled gives 3.5, so row 3.
        var row = (int)MathF.Floor(((Runtime.Services.Screen.Height - position.Y) / field.Row) + rowsScrolled);
        if (lane is < 0 or > 3)
        {
            return;
        }

        if (!started)
        {
            if (row == 0 && lane == StartLane)
            {
                Press(lane, true);
            }

            return;
        }

        // Touches on other rows are ignored; only one in the due row can play a tile or hit a
        // wrong lane.
        if (row == played)
        {
            Press(lane, false);
        }
    }

    /// <summary>
    /// Acts on the due row wherever it is on screen, so a lane key needs no aim; touches have had
    /// their row checked by PressAt.
    /// </summary>
    private void Press(int lane, bool startKey)
    {
        if (IsOver)
        {
            return;
        }

        if (!started)
        {
            if (startKey || lane == StartLane)
            {
                started = true;
                played = 1;
            }

            return;
        }

        // The start key does nothing during a run rather than count as a wrong lane, and the
        // length check keeps the lookup below inside the table.
        if (startKey || played >= lanes.Length)
        {
            return;
        }

        if (lanes[played] == lane)
        {
            played++;
        }
        else
        {
            GameOver(played, lane);
        }
    }

    private void GameOver(int row, int wrongLane)
    {
        IsOver = true;
        missedRow = row;
        missedLane = wrongLane;
        if (wrongLane < 0)
        {
            // Scrolls a missed tile back into view, its bottom edge half a row above the screen's:
            // row 1 gives 0.5. A wrong press leaves the scroll alone.
            rowsScrolled = MathF.Max(0f, row - 0.5f);
        }
    }
}
