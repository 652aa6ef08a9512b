using Polo.Architecture.Tests.Fixtures;

namespace Polo.Architecture.Tests;

/// <summary>The use reader sees a type however the code names it, and says in which member.</summary>
public class TypeUsesTests
{
    public static TheoryData<Type, string> Uses => new()
    {
        { typeof(FindsItsNeighbour), "Awake" },            // a generic method's type argument
        { typeof(FindsInALambda), "(lambda).Start" },     // inside a lambda, named by the method around it
        { typeof(FindsInARoutine), "Routine.MoveNext" },  // inside an iterator's state machine
        { typeof(NamesItInAnAttribute), "(attribute)" },   // typeof in an attribute's argument
        { typeof(ConstrainsItsArgument<>), "(constraint)" },
        { typeof(HoldsThemInAList), "Items" },            // an array inside a generic type's argument
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_is_seen_with_the_member_it_is_in(Type user, string member)
    {
        var found = TypeUses.Of(typeof(Used).Assembly).Where(u => u.From == user).ToList();
        Assert.True(found.Any(u => u.Member == member && u.To == typeof(Used)),
            $"Expected {user.Name}.{member} to use {nameof(Used)}; the reader found: " + string.Join("; ", found));
    }
}
