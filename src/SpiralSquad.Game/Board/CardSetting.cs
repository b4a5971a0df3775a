/*
 * Tracks which bot ranks the player has reached and mirrors that in the card views and the board
 * save. When a saved board loads, BoardSetting hands the entries to SetCardComponent and then
 * calls ActiveCard, because restoring the flags redraws nothing by itself. During play SaveCard
 * sets one flag, redraws and saves. Damage and health are not stored here but read from the bot
 * templates on each redraw.
 */
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Board;

/// <summary>The bot card collection: definitions, views and unlock states, all indexed by rank.</summary>
public class CardSetting : Behaviour, IContentCheck
{
    public const string LockedDescription = "blocked";

    public TypeCard[] typeCard = [];
    public CardItem[] itemCard = [];
    public CardBots[] _cardBotsSaves = [];

    public void CheckContent(ICollection<string> faults)
    {
        // Comparing two lengths with the third is enough to prove all three equal.
        if (typeCard.Length != _cardBotsSaves.Length || itemCard.Length != _cardBotsSaves.Length)
            faults.Add($"the card arrays must have one entry per rank: typeCard {typeCard.Length}, itemCard {itemCard.Length}, _cardBotsSaves {_cardBotsSaves.Length}");
        for (var r = 0; r < typeCard.Length; r++)
            if (typeCard[r] is not { } card || card.indexCard != r) faults.Add($"typeCard[{r}] must have indexCard {r}");
        for (var r = 0; r < _cardBotsSaves.Length; r++)
            if (_cardBotsSaves[r] is null) faults.Add($"_cardBotsSaves[{r}] is missing");
    }

    /// <summary>
    /// The cast turns -1 into 4294967295, so one comparison rejects negative and too large ranks;
    /// both read as locked.
    /// </summary>
    public bool IsUnlocked(int index) => (uint)index < (uint)_cardBotsSaves.Length && _cardBotsSaves[index].isActive;

    /// <summary>Unlocks the card of a rank the first time it is reached: pop-up above rank 0, views refreshed, board saved.</summary>
    public void SaveCard(int index, bool value)
    {
        if ((uint)index >= (uint)_cardBotsSaves.Length)
        {
            Log.Warning($"{name}: no card for rank {index}.");
            return;
        }
        var card = _cardBotsSaves[index];
        // A card that is already unlocked stops here, so reaching its rank again shows no pop-up
        // and writes no save, and passing false cannot lock it.
        if (card.isActive) return;
        // Must come before ActiveCard, which picks the picture and texts from this flag.
        card.isActive = value;
        if (index != 0 && index < typeCard.Length && GameUI.Instance.Exists()) GameUI.Instance.ActivePopUp(typeCard[index]);
        ActiveCard();
        SaveSetting.SaveComponent();
    }

    /// <summary>Refreshes every card view from the unlock states.</summary>
    public void ActiveCard()
    {
        // The shortest array sets the limit: lengths 7, 6 and 7 draw ranks 0 to 5.
        var count = Math.Min(Math.Min(typeCard.Length, itemCard.Length), _cardBotsSaves.Length);
        for (var r = 0; r < count; r++)
        {
            var item = itemCard[r];
            if (!item.Exists()) continue;
            var type = typeCard[r];
            if (_cardBotsSaves[r].isActive)
            {
                item.ActiveAbility(true);
                var (damage, health) = StatsOfRank(r);
                item.SetComponent(type.bg, type.activeIcon, type.description, type.name, damage, health);
            }
            else
            {
                item.ActiveAbility(false);
                // The empty name makes SetComponent hide the name plate.
                item.SetComponent(type.bg, type.deactiveIcon, LockedDescription, "", 0, 0);
            }
        }
    }

    /// <summary>The damage and start health of the rank's bot template; zero when there is none.</summary>
    internal static (int damage, int health) StatsOfRank(int rank)
    {
        var templates = BoardSetting.RankTemplates;
        if ((uint)rank >= (uint)templates.Length || !templates[rank].Exists()) return (0, 0);
        var bot = templates[rank];
        // A template without a health bar still shows its damage, with health 0.
        return (bot.damage, bot.healthBar.Exists() ? bot.healthBar.GetStartHealth() : 0);
    }

    public List<CardComponent> GetToSaveComponent()
    {
        var result = new List<CardComponent>(_cardBotsSaves.Length);
        // Array order matters: SetCardComponent restores by position, not by rankBot, so
        // reordering the cards would give old saves' flags to other ranks.
        foreach (var card in _cardBotsSaves) result.Add(new CardComponent { rankBot = card.index, isActiveCard = card.isActive });
        return result;
    }

    /// <summary>Takes the saved states entry by entry; a shorter saved list leaves the later cards as they are.</summary>
    public void SetCardComponent(List<CardComponent> cardComponent)
    {
        var count = Math.Min(cardComponent.Count, _cardBotsSaves.Length);
        for (var r = 0; r < count; r++)
        {
            var saved = cardComponent[r];
            // A null entry leaves its card unchanged and does not shift the ones after it.
            if (saved is null) continue;
            _cardBotsSaves[r].index = saved.rankBot;
            _cardBotsSaves[r].isActive = saved.isActiveCard;
        }
        if (cardComponent.Count != _cardBotsSaves.Length)
            Log.Warning($"{name}: the board save holds {cardComponent.Count} cards for {_cardBotsSaves.Length}; only the common ones were restored.");
    }
}
