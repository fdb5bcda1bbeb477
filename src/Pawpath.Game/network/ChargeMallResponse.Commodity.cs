namespace NetWork;

/// <summary>The game server's list of goods; here only the record of one purchase that the checkout carries.</summary>
public partial class ChargeMallResponse
{
    /// <summary>One purchase: built by the goods side, carried through the checkout, handed back in the charge callbacks.</summary>
    public class Commodity
    {
        public int id;
        public int type;
        /// <summary>The price in US dollars.</summary>
        public double amount;
        public Dictionary<string, double>? extra_items;
        public int posision;
        public int? first_buy;
        public string? productId;
        public int extra_recommend;

        public bool IsFirstBuy => first_buy is > 0;

        public int UseChannelRecommend => extra_recommend > 0 ? 1 : 0;

        public double RewardCash => item("1");

        public double RewardDiamond => item("2");

        public double StartTime => item("start_time");

        public int PackId => (int)Math.Truncate(item("pack_id"));

        public int CardNum => (int)Math.Truncate(item("card_number"));

        private double item(string key) => extra_items is not null && extra_items.TryGetValue(key, out var v) ? v : 0;
    }
}
