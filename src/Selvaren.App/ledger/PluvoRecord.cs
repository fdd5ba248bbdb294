namespace Selvaren.App.Ledger;

/// <summary>
/// The ledger record <c>pluvos</c> in its two key sets. Each reader maps only its own set, so one reply
/// carrying both sets satisfies every reader.
/// </summary>
public static class PluvoRecord
{
    public sealed class LongKeys
    {
        public int pluvosEarnt;
        public int pluvosBought;
        public int pluvosSpent;

        public PluvoTotals Totals => new(pluvosEarnt, pluvosBought, pluvosSpent);
    }

    public sealed class ShortKeys
    {
        public int Earnt;
        public int Bought;
        public int Spent;

        public PluvoTotals Totals => new(Earnt, Bought, Spent);
    }

    /// <summary>A booking's reply also says whether it booked; a backend that does not say has booked.</summary>
    public sealed class Booking
    {
        public bool booked = true;
    }
}
