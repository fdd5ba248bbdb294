namespace Selvaren.Backend.Features.Accounts;

/// <summary>
/// Letters of Cyrillic, Greek and the phonetic alphabet that are drawn as a Latin letter, and that letter (in small
/// form). Small and capital forms are listed apart, as a letter's two forms need not look like the same Latin one:
/// ν is drawn as v, its capital Ν as N.
/// </summary>
public static class LatinLookAlikes
{
    /// <summary>Small letters drawn as a small Latin letter.</summary>
    public static readonly IReadOnlyDictionary<int, char> Small = new Dictionary<int, char>
    {
        // Cyrillic
        [0x0430] = 'a', // а
        [0x0435] = 'e', // е
        [0x043E] = 'o', // о
        [0x0440] = 'p', // р
        [0x0441] = 'c', // с
        [0x0443] = 'y', // у
        [0x0445] = 'x', // х
        [0x0455] = 's', // ѕ
        [0x0456] = 'i', // і
        [0x0458] = 'j', // ј
        [0x0475] = 'v', // ѵ
        [0x04AF] = 'y', // ү
        [0x04BB] = 'h', // һ
        [0x04CF] = 'l', // ӏ
        [0x0501] = 'd', // ԁ
        [0x051B] = 'q', // ԛ
        [0x051D] = 'w', // ԝ
        // Greek
        [0x03B1] = 'a', // α
        [0x03B3] = 'y', // γ
        [0x03B9] = 'i', // ι
        [0x03BA] = 'k', // κ
        [0x03BD] = 'v', // ν
        [0x03BF] = 'o', // ο
        [0x03C1] = 'p', // ρ
        [0x03C4] = 't', // τ
        [0x03C5] = 'u', // υ
        [0x03C7] = 'x', // χ
        [0x03F2] = 'c', // ϲ
        [0x03F3] = 'j', // ϳ
        // Phonetic letters of the Latin script
        [0x0237] = 'j', // ȷ
        [0x0251] = 'a', // ɑ
        [0x0261] = 'g', // ɡ
        [0x0263] = 'y', // ɣ
        [0x0269] = 'i', // ɩ
        [0x026A] = 'i', // ɪ
        [0x028B] = 'u', // ʋ
        [0x028F] = 'y', // ʏ
        [0x1D04] = 'c', // ᴄ
        [0x1D0F] = 'o', // ᴏ
        [0x1D1C] = 'u', // ᴜ
        [0x1D20] = 'v', // ᴠ
        [0x1D21] = 'w', // ᴡ
        [0x1D22] = 'z', // ᴢ
        [0xA731] = 's', // ꜱ
    };

    /// <summary>Capital letters drawn as a Latin capital.</summary>
    public static readonly IReadOnlyDictionary<int, char> Capital = new Dictionary<int, char>
    {
        // Cyrillic
        [0x0405] = 's', // Ѕ
        [0x0406] = 'i', // І
        [0x0408] = 'j', // Ј
        [0x0410] = 'a', // А
        [0x0412] = 'b', // В
        [0x0415] = 'e', // Е
        [0x041A] = 'k', // К
        [0x041C] = 'm', // М
        [0x041D] = 'h', // Н
        [0x041E] = 'o', // О
        [0x0420] = 'p', // Р
        [0x0421] = 'c', // С
        [0x0422] = 't', // Т
        [0x0423] = 'y', // У
        [0x0425] = 'x', // Х
        [0x0474] = 'v', // Ѵ
        [0x04AE] = 'y', // Ү
        [0x04C0] = 'i', // Ӏ
        [0x051A] = 'q', // Ԛ
        [0x051C] = 'w', // Ԝ
        // Greek
        [0x037F] = 'j', // Ϳ
        [0x0391] = 'a', // Α
        [0x0392] = 'b', // Β
        [0x0395] = 'e', // Ε
        [0x0396] = 'z', // Ζ
        [0x0397] = 'h', // Η
        [0x0399] = 'i', // Ι
        [0x039A] = 'k', // Κ
        [0x039C] = 'm', // Μ
        [0x039D] = 'n', // Ν
        [0x039F] = 'o', // Ο
        [0x03A1] = 'p', // Ρ
        [0x03A4] = 't', // Τ
        [0x03A5] = 'y', // Υ
        [0x03A7] = 'x', // Χ
        [0x03F9] = 'c', // Ϲ
    };
}
