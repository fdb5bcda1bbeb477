/*
 * Holds the decoded goods answer as plain nullable fields, so readers check each level for null.
 */
namespace NetWork;

public partial class ChargeMallResponse : Response
{
    public class Config
    {
        public string? diamond;
    }

    public class Data
    {
        public Commodity[]? list;
        public Config? config;
        public Commodity[]? season_card_list;
    }

    public Data? data;
}
