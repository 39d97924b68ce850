using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>Coins on the course, credited to the level's coin tally when the player rolls through them.</summary>
public sealed class CoinPieceRecord : PickupRowPieceRecord
{
    /// <summary>When true each coin is worth 2 to 5, drawn as the level starts (then "amount" must be left out).</summary>
    public bool? RandomizeAmount { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        base.Validate(check, path);
        if (RandomizeAmount == true && Amount != null)
            check.Error(path + ".amount", "a coin with randomizeAmount draws its own amount: leave 'amount' out");
    }
}
