namespace AssetBaker;

// The pictures the game ships, by file name and icon name in the Fluent Emoji Flat set.
internal static class Choices
{
    public const int Size = 128;

    // Keeps bilinear sampling at the edges from bleeding into neighbours in an atlas.
    public const int Margin = 5;

    public const string RocketTile = "rocket";

    // Order is the game's kind order 1..N: the most distinct shapes and colours come first,
    // so small boards (few kinds) never pair look-alikes.
    public static readonly (string File, string Icon)[] Tiles =
    [
        ("dog", "dog-face"),
        ("cat", "cat-face"),
        ("frog", "frog"),
        ("pig", "pig-face"),
        ("panda", "panda"),
        ("fox", "fox"),
        ("unicorn", "unicorn"),
        ("octopus", "octopus"),
        ("penguin", "penguin"),
        ("chick", "front-facing-baby-chick"),
        ("tiger", "tiger-face"),
        ("cow", "cow-face"),
        ("butterfly", "butterfly"),
        ("crab", "crab"),
        ("bee", "honeybee"),
        ("whale", "spouting-whale"),
        ("ladybird", "lady-beetle"),
        ("monkey", "monkey-face"),
        ("rabbit", "rabbit-face"),
        ("owl", "owl"),
        ("turtle", "turtle"),
        ("flamingo", "flamingo"),
        ("tropical_fish", "tropical-fish"),
        ("snail", "snail"),
        ("lion", "lion"),
        ("elephant", "elephant"),
        ("parrot", "parrot"),
        ("t_rex", "t-rex"),
        ("zebra", "zebra"),
        ("giraffe", "giraffe"),
        ("snake", "snake"),
        ("mouse", "mouse-face"),
        ("bear", "bear"),
        ("chicken", "chicken"),
        ("duck", "duck"),
        ("shark", "shark"),
        ("hedgehog", "hedgehog"),
        ("bat", "bat"),
        ("skunk", "skunk"),
        ("camel", "two-hump-camel"),
        ("koala", "koala"),
        ("raccoon", "raccoon"),
        ("peacock", "peacock"),
        ("blowfish", "blowfish"),
        ("lobster", "lobster"),
        ("seal", "seal"),
        ("llama", "llama"),
        ("kangaroo", "kangaroo"),
        ("sloth", "sloth"),
        ("chipmunk", "chipmunk"),
        ("rhino", "rhinoceros"),
        ("hippo", "hippopotamus"),
        // Added with the look-alike check, each distinct from every kind above (AssetBaker --measure). The squid
        // passed it too but has the octopus's outline, told apart by colour alone: left out.
        ("jellyfish", "jellyfish"),
        ("black_cat", "black-cat"),
        ("rooster", "rooster"),
    ];

    // Kinds no new board uses: look-alikes of an earlier kind at small sizes (AssetBaker --measure).
    // They keep their place in the order, so every other kind keeps its number.
    public static readonly HashSet<string> Retired =
    [
        "penguin", "zebra", "snake", "mouse", "chicken", "shark", "hedgehog", "koala", "raccoon", "peacock",
        "lobster", "seal", "llama", "kangaroo", "sloth", "chipmunk", "rhino", "hippo",
    ];

    public static readonly (string File, string Icon)[] Icons =
    [
        ("rocket", "rocket"),
        ("shuffle", "shuffle-tracks-button"),
        ("hint", "light-bulb"),
        ("timer", "alarm-clock"),
        ("settings", "gear"),
        ("shop", "shopping-cart"),
        ("pause", "pause-button"),
        ("star", "star"),
        ("trophy", "trophy"),
        ("sound_on", "speaker-high-volume"),
        ("sound_off", "muted-speaker"),
        ("music", "musical-note"),
        ("vibration", "vibration-mode"),
        ("close", "cross-mark"),
        ("play", "play-button"),
        ("home", "house"),
        ("restart", "counterclockwise-arrows-button"),
        ("heart", "red-heart"),
        ("gem", "gem-stone"),
        ("coin", "coin"),
        ("check", "check-mark-button"),
        ("mail", "envelope"),
        ("hourglass", "hourglass-not-done"),
        ("party", "party-popper"),
        ("fire", "fire"),
        ("sparkles", "sparkles"),
        ("crown", "crown"),
        ("thumbs_up", "thumbs-up"),
        ("lock", "locked"),
        ("gift", "wrapped-gift"),
        ("hand_point", "backhand-index-pointing-up"),
    ];
}
