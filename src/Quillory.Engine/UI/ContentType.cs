namespace Quillory.Engine.UI;

/// <summary>What a text field accepts, and how it shows it.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,

    /// <summary>Letters, spaces, apostrophes and hyphens; each word starts with a capital.</summary>
    Name,

    /// <summary>The characters of an e-mail address: no spaces, one @, no two dots in a row.</summary>
    EmailAddress,

    /// <summary>Anything, shown as asterisks and never copied.</summary>
    Password,

    /// <summary>Digits, shown as asterisks.</summary>
    Pin,
}
