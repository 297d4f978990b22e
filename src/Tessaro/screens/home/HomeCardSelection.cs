namespace Ovra.Tessaro;

/// <summary>The keyboard's highlight on the home screen's song cards: moved by rows and kept in view.</summary>
internal sealed class HomeCardSelection(List<SongItemView> cards, HomeView view)
{
    public int Index { get; private set; } = -1;

    public SongItemView? Selected => Index >= 0 && Index < cards.Count ? cards[Index] : null;

    /// <summary>The first move lands on the first card.</summary>
    public void Move(int delta)
    {
        if (cards.Count == 0)
        {
            return;
        }

        Index = Index < 0 ? 0 : Math.Clamp(Index + delta, 0, cards.Count - 1);
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].Highlighted = i == Index;
        }

        var scroll = view.Scroll;
        var top = scroll.PaddingTop + view.Arrange() + (Index * (SongRowView.Height + HomeView.CardGap));
        // The bottom bar lies over the list's lower edge.
        var height = scroll.Rect.LayoutBox.Height - MenuBottomBar.Height;
        if (top < scroll.Offset)
        {
            scroll.Offset = top;
        }
        else if (top + SongRowView.Height > scroll.Offset + height)
        {
            scroll.Offset = Math.Min(top + SongRowView.Height - height, scroll.MaxOffset);
        }
    }
}
