using System.Text;

namespace LocalePacker;

/// <summary>
/// Counts over every form of a language (keys not included): characters are Unicode scalar values, words
/// are runs of non-white-space, lines are a form's line breaks plus one.
/// </summary>
public readonly record struct TextStatistics(int Characters, int CharactersWithoutWhiteSpace, int Words, int Lines)
{
    public static TextStatistics Of(LocaleSource source)
    {
        int characters = 0, visible = 0, words = 0, lines = 0;
        foreach (var form in source.Entries.SelectMany(e => e.Forms))
        {
            lines++;
            var inWord = false;
            foreach (var rune in form.EnumerateRunes())
            {
                characters++;
                if (rune.Value == '\n')
                    lines++;
                if (Rune.IsWhiteSpace(rune))
                {
                    inWord = false;
                    continue;
                }
                visible++;
                if (!inWord)
                    words++;
                inWord = true;
            }
        }
        return new TextStatistics(characters, visible, words, lines);
    }
}
