/*
 * Tags what a NetValue holds, starting at 1 so a default value matches none.
 */
namespace Polo.Net.Protocol;

public enum NetValueKind : byte
{
    Int = 1,
    Float = 2,
    Bool = 3,
    Text = 4,
    Vector = 5,
}
