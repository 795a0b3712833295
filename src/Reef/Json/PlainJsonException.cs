namespace Reef;

/// <summary>
/// The one failure of reading plain-record JSON: whatever is wrong with the text, this is what is thrown,
/// so that a caller can catch one type and recover (the player store sets a damaged record aside).
/// </summary>
public sealed class PlainJsonException : Exception
{
    public PlainJsonException(string message) : base(message) { }
}
