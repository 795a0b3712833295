using Reef;

namespace Shoal;

/// <summary>An empty purchase dialog: registered, never shown by the game.</summary>
public sealed class PurchaseDialog : Component
{
}
