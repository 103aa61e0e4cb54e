/*
 * Tracks a layout root's rebuild state, which keeps duplicate marks out.
 */
namespace Vantor.Corvale.Platform.UI.Layout;

internal enum LayoutMark : byte
{
    None = 0,
    Pending = 1,
    InRound = 2,
    DoneInRound = 3,
}
