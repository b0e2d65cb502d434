using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Customisation;

public sealed partial class PlayerSkinData
{
    /// <summary>The catalogue as shipped in <c>content/customisation.json</c>, used when the file cannot be read.</summary>
    public static PlayerSkinData BuiltIn { get; } = new()
    {
        PlayerSkins =
        [
            Skin("Street_Hero", "skin_street_hero", 1001, OutfitKind.Hoodie, HairStyle.Short, FacialHairStyle.None, 1.0f,
                Colours("Red", "#D9A882", "#2B1E16", "#B8352E", "#2E3440", "#1E1E1E", "#EDEDED"),
                Colours("Blue", "#E8BC9A", "#3B2A1C", "#2F5FA8", "#2B2F36", "#F0F0F0", "#FFFFFF"),
                Colours("Black", "#8A5636", "#120D0A", "#23252B", "#3C4A5E", "#C23B2F", "#E0E0E0")),
            Skin("Hero_Woman", "skin_hero_woman", 1002, OutfitKind.Jacket, HairStyle.Ponytail, FacialHairStyle.None, 0.95f,
                Colours("Leather", "#F0C6A6", "#3A2416", "#2A2624", "#33435E", "#161616", "#B8352E"),
                Colours("Green", "#B57B57", "#1B120C", "#3E6B45", "#2D2D30", "#6B3B1F", "#E8C233"),
                Colours("Plum", "#E0B18F", "#6B4A2C", "#6A3456", "#26282E", "#1B1B1B", "#F2F2F2")),
            Skin("Office_Man", "skin_office_man", 1003, OutfitKind.Suit, HairStyle.SidePart, FacialHairStyle.None, 1.0f,
                Colours("Charcoal", "#E8BC9A", "#2B1D14", "#3A3F47", "#30343A", "#1A1716", "#9B2B2E"),
                Colours("Navy", "#A8704C", "#17110D", "#243556", "#1F2C47", "#3B2416", "#C9A227"),
                Colours("Grey", "#F2CDB0", "#8C6A3F", "#7D8088", "#6A6D74", "#1A1716", "#2E5E9B")),
            Skin("Runner_Woman", "skin_runner_woman", 1004, OutfitKind.Tracksuit, HairStyle.Ponytail, FacialHairStyle.None, 0.95f,
                Colours("Purple", "#D9A882", "#2A1A10", "#6A3FA0", "#4B2C74", "#F4F4F4", "#F4F4F4"),
                Colours("Pink", "#F1C8A8", "#C48A3A", "#E06A9A", "#2E2E33", "#F4F4F4", "#FFFFFF"),
                Colours("Black", "#6B442C", "#0F0B09", "#27272B", "#27272B", "#D23A2E", "#E8C233")),
            Skin("Biker", "skin_biker", 1005, OutfitKind.Jacket, HairStyle.Buzz, FacialHairStyle.Moustache, 1.05f,
                Colours("Black_Leather", "#D9A882", "#3B2A1C", "#1E1E22", "#2B3A55", "#151515", "#8E9096"),
                Colours("Brown_Leather", "#E8BC9A", "#5A3A22", "#6B4226", "#2D2D30", "#2A1A12", "#C9A227"),
                Colours("Red_Leather", "#A8704C", "#17110D", "#8E2424", "#1F1F24", "#151515", "#DDDDDD")),
            Skin("Dress_Woman", "skin_dress_woman", 1006, OutfitKind.Dress, HairStyle.Long, FacialHairStyle.None, 0.95f,
                Colours("Red_Dress", "#F2CDB0", "#D6B36A", "#C42D35", "#C42D35", "#F2F2F2", "#F2F2F2"),
                Colours("Yellow_Dress", "#B57B57", "#1B120C", "#E8C233", "#E8C233", "#6B3B1F", "#FFFFFF"),
                Colours("Blue_Dress", "#E0B18F", "#5A2E18", "#3967C7", "#3967C7", "#1B1B1B", "#FFFFFF")),
            Skin("Builder", "skin_builder", 1007, OutfitKind.TShirt, HairStyle.Short, FacialHairStyle.Beard, 1.1f,
                Colours("Orange", "#D9A882", "#4A3020", "#E07020", "#3F4F6A", "#4A3A2A", "#F2D022"),
                Colours("Yellow", "#A8704C", "#17110D", "#F2C530", "#2F3540", "#3B2416", "#E07020"),
                Colours("Green", "#F1C8A8", "#8C6A3F", "#4E8A3C", "#5A5048", "#2A2A2A", "#FFFFFF")),
            Skin("Coat_Woman", "skin_coat_woman", 1008, OutfitKind.Coat, HairStyle.Bun, FacialHairStyle.None, 0.95f,
                Colours("Camel", "#F0C6A6", "#3A2416", "#B88A55", "#2E3138", "#2A1A12", "#EDEBE6"),
                Colours("Grey", "#8A5636", "#120D0A", "#6E7178", "#24252A", "#121212", "#C42D35"),
                Colours("Navy", "#D9A882", "#6B4A2C", "#26385E", "#3B3F45", "#121212", "#E8C233")),
            Skin("Tracksuit_Man", "skin_tracksuit_man", 1009, OutfitKind.Tracksuit, HairStyle.Buzz, FacialHairStyle.None, 1.0f,
                Colours("Green", "#E8BC9A", "#2B1D14", "#2E7D4F", "#2E7D4F", "#F4F4F4", "#FFFFFF"),
                Colours("Blue", "#6B442C", "#0F0B09", "#2F5FA8", "#1F2C47", "#F4F4F4", "#FFFFFF"),
                Colours("White", "#F2CDB0", "#B9873F", "#E6E6E6", "#3A3A3E", "#D23A2E", "#D23A2E")),
            Skin("Student_Woman", "skin_student_woman", 1010, OutfitKind.Skirt, HairStyle.Curly, FacialHairStyle.None, 0.92f,
                Colours("Black_Skirt", "#F0C6A6", "#3A2416", "#EDEBE6", "#24252A", "#121212", "#9B2B2E"),
                Colours("Teal_Skirt", "#8A5636", "#120D0A", "#F3E3C8", "#1E6E6A", "#2A1A12", "#C9A227"),
                Colours("Tartan", "#D9A882", "#6B4A2C", "#B9D3EA", "#8E2424", "#121212", "#222222")),
        ],
        PlayerHats =
        [
            Item("None", 0, "hat_none", 1011),
            Item("Baseball_Cap", 100, "hat_baseball_cap", 1012),
            Item("Beanie", 150, "hat_beanie", 1013),
            Item("Hard_Hat", 200, "hat_hard_hat", 1014),
            Item("Cowboy_Hat", 300, "hat_cowboy_hat", 1015),
            Item("Police_Cap", 350, "hat_police_cap", 1016),
            Item("Top_Hat", 450, "hat_top_hat", 1017),
        ],
        PlayerHairs =
        [
            Item("None", 0, "hair_none", 1018),
            Item("Spiky_Hair", 150, "hair_spiky_hair", 1019),
            Item("Mohawk", 200, "hair_mohawk", 1020),
            Item("Afro", 250, "hair_afro", 1021),
            Item("Long_Hair", 300, "hair_long_hair", 1022),
            Item("Pompadour", 350, "hair_pompadour", 1023),
        ],
        PlayerFacialHairs =
        [
            Item("None", 0, "facialhair_none", 1024),
            Item("Moustache", 80, "facialhair_moustache", 1025),
            Item("Goatee", 120, "facialhair_goatee", 1026),
            Item("Mutton_Chops", 160, "facialhair_mutton_chops", 1027),
            Item("Full_Beard", 200, "facialhair_full_beard", 1028),
            Item("Handlebar_Moustache", 240, "facialhair_handlebar_moustache", 1029),
        ],
        PlayerMasks =
        [
            Item("None", 0, "mask_none", 1030),
            Item("Sunglasses", 120, "mask_sunglasses", 1031),
            Item("Bandana", 150, "mask_bandana", 1032),
            Item("Ski_Goggles", 220, "mask_ski_goggles", 1033),
            Item("Hockey_Mask", 400, "mask_hockey_mask", 1034),
            Item("Gas_Mask", 500, "mask_gas_mask", 1035),
        ],
        PlayerBack =
        [
            Item("None", 0, "back_none", 1036),
            Item("Backpack", 250, "back_backpack", 1037),
            Item("Cape", 500, "back_cape", 1038),
            Item("Guitar", 600, "back_guitar", 1039),
            Item("Katana", 700, "back_katana", 1040),
            Item("Jetpack", 900, "back_jetpack", 1041),
            Item("Angel_Wings", 1000, "back_angel_wings", 1042),
        ],
    };
}
