namespace Platform.RichText;

/// <summary>What the UI view and the world view of a rich text share: the text and how much of it shows.</summary>
public interface IRichTextView
{
    string Text { get; set; }

    /// <summary>How many characters show, from the start; -1 shows all (typewriters count this up).</summary>
    int MaxVisibleCharacters { get; set; }

    /// <summary>The visible characters of the text (tags and line breaks not counted).</summary>
    int CharacterCount { get; }
}
