namespace Match3.Board;

internal static partial class EliminateUtility
{
    /// <summary>0..25 as "a".."z", 26..51 as "A".."Z"; the usable range is 0..51.</summary>
    public static char EncodeLetterDigit(int n) => LevelText.EncodeLetterDigit(n);

    /// <summary>Never fails: "a".."z" give 0..25, any other character its code minus 39.</summary>
    public static int DecodeLetterDigit(char c) => LevelText.DecodeLetterDigit(c);
}
