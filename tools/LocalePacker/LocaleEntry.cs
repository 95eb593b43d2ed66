namespace LocalePacker;

/// <summary>A text key and its forms, form 0 the singular.</summary>
public sealed record LocaleEntry(string Key, IReadOnlyList<string> Forms);
