/// <summary>
/// Opens a tapped link id's first entry that has an address.
/// </summary>
public sealed class SimpleTextLinkHandler : TextLinkHandler
{
    /// <summary>
    /// When every match is blank, Open returns without logging.
    /// </summary>
    protected override bool SkipsEmptyLinks => true;
}
