/*
 * Walks each type of an assembly, collects the types it mentions and yields a pair for each
 * mention that leads to another top-level type of the same assembly. Used gathers the raw mentions
 * from metadata and, through InBody, from the tokens in the IL; Expand takes arrays and generics
 * apart; Outermost folds nested types into the type around them. Everything is lazy, and a pair
 * comes out once per mention, so a caller that wants distinct pairs must remove the repeats.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Polo.Architecture.Tests;

/// <summary>
/// Which of an assembly's own types each of its types uses: in base types, interfaces, attributes,
/// signatures and method bodies (read from the IL). Constants are copied into their users by the
/// compiler, so a constant alone shows no use here; the source's using directives cover those.
/// </summary>
internal static class TypeUses
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Keyed by the signed 16-bit value: one-byte opcodes are 0 to 0xFF, while two-byte ones start
    /// with 0xFE and so are negative. InBody must build its key the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Pairs (user, used) of top-level types of the assembly, a type never paired with itself.</summary>
    public static IEnumerable<(Type From, Type To)> Of(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            var from = Outermost(type);
            foreach (var used in Used(type))
            {
                foreach (var t in Expand(used))
                {
                    // Checked after Expand, because a foreign generic such as a List can still
                    // carry one of our types as its argument.
                    if (t.Assembly != assembly) continue;
                    var to = Outermost(t);
                    if (to != from) yield return (from, to);
                }
            }
        }
    }

    /// <summary>
    /// Compiler-made closures and iterator classes are nested types too, so what a lambda or
    /// iterator uses counts for the class it was written in.
    /// </summary>
    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    /// <summary>A type with its element and generic argument types.</summary>
    private static IEnumerable<Type> Expand(Type t)
    {
        // A type parameter such as T names no type of its own.
        if (t.IsGenericParameter) yield break;
        // Arrays, by-ref types and pointers give only what they are made of. A Dictionary<string,
        // Foo[]> therefore yields Dictionary<,>, string and Foo.
        if (t.HasElementType)
        {
            foreach (var e in Expand(t.GetElementType()!)) yield return e;
            yield break;
        }
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (!t.IsGenericType) yield break;
        foreach (var a in t.GetGenericArguments())
        {
            foreach (var e in Expand(a)) yield return e;
        }
    }

    private static IEnumerable<Type> Used(Type type)
    {
        if (type.BaseType is { } b) yield return b;
        // GetInterfaces also returns inherited interfaces, so a class is paired with those its
        // base class brings in.
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var a in type.GetCustomAttributesData()) yield return a.AttributeType;
        foreach (var f in type.GetFields(Declared)) yield return f.FieldType;
        foreach (var p in type.GetProperties(Declared)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(Declared))
        {
            if (e.EventHandlerType is { } h) yield return h;
        }
        // Property and event accessors are among the methods, and Declared includes static
        // members, so static constructors and the field initialisers compiled into them are read
        // as well.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            foreach (var a in m.GetCustomAttributesData()) yield return a.AttributeType;
            foreach (var t in InBody(m)) yield return t;
        }
    }

    /// <summary>Types named by the tokens of a method body: calls, field reads, casts, allocations.</summary>
    private static IEnumerable<Type> InBody(MethodBase method)
    {
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL body.
        if (body is null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        var il = body.GetILAsByteArray() ?? [];
        // Tokens inside generic code may refer to the type's or the method's own parameters, and
        // ResolveMember needs these arguments to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The loop header has no step: the body moves past the opcode and then past its operand.
        // One wrong operand size would make every later byte be read as the wrong instruction.
        for (var at = 0; at < il.Length;)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode. The bytes FE 01 become 0xFE01, which as a short is
            // -511, the key under which the table holds it.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            var size = OperandSize(op.OperandType, il, at);
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var token = BitConverter.ToInt32(il, at);
                if (Resolve(method.Module, token, typeArgs, methodArgs) is { } t) yield return t;
            }
            at += size;
        }
    }

    private static Type? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            // Type is itself a MemberInfo, so its case must come first; otherwise a type token
            // would give the type's declaring type. Methods and fields count as a use of the type
            // that declares them.
            return module.ResolveMember(token, typeArgs, methodArgs) switch
            {
                Type t => t,
                MemberInfo m => m.DeclaringType,
                _ => null,
            };
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Size in bytes of the operand starting at the given position. A switch holds a 4-byte count
    /// and then 4 bytes per target, so three targets take 4 + 4 * 3 = 16. Tokens, 32-bit numbers
    /// and long branches fall to the default of 4.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
