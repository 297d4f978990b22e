using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The home tab's song cards: one per hot song of the catalogue, then one per new song numbered on from the hot
/// ones, each playing or buying its song as the song list's cards do, and shown again from the profile on demand.
/// </summary>
internal sealed class HomeSongCards(SongItemContext context, List<SongItemView> cards, Action<SongDataModel> play, Action<SongItemView> buy)
{
    /// <summary>Makes the cards under <paramref name="container"/>; the spacer row below the last one is returned.</summary>
    public SceneObject Spawn(SceneObject container, StoreDataModel? store, List<SongItemView> hotCards, List<SongItemView> newCards)
    {
        var hot = store?.listHotSongs ?? [];
        var fresh = store?.listNewSongs ?? [];
        for (var i = 0; i < hot.Count; i++)
        {
            hotCards.Add(Spawn(container, hot[i], i + 1));
        }

        for (var i = 0; i < fresh.Count; i++)
        {
            newCards.Add(Spawn(container, fresh[i], i + hot.Count + 1));
        }

        // Room below the last card for it to scroll clear of the bottom bar.
        return Widgets.Node(container, "EmptyRow").SceneObject;
    }

    /// <summary>Every card again from the profile: lock state, stars and crowns.</summary>
    public void Refresh()
    {
        foreach (var item in cards)
        {
            item.RefreshItemView();
        }
    }

    /// <summary>What a card's own button does: play a playable song, buy a locked one.</summary>
    public void Activate(SongItemView? card)
    {
        if (card is { model: { } song })
        {
            if (SongItemView.IsPlayable(song))
            {
                play(song);
            }
            else
            {
                buy(card);
            }
        }
    }

    private SongItemView Spawn(SceneObject container, SongDataModel song, int index)
    {
        var card = SongRowView.Build(container, context, "SongCard" + index.ToString(CultureInfo.InvariantCulture));
        card.index = index;
        card.Model = song;
        card.OnSongSelected += play;
        card.OnTryToBuySong += buy;
        cards.Add(card);
        return card;
    }
}
