using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Polo.Architecture.Tests;

/// <summary>
/// Which of an assembly's own types each of its types uses: in base types, interfaces, attributes
/// (with their <c>typeof</c> arguments), generic constraints, signatures and method bodies (read from
/// the IL), the type arguments of generic types and of generic method calls included, so
/// <c>GetComponent&lt;Ball&gt;()</c> is a use of <c>Ball</c>. Constants are copied into their users by
/// the compiler, so a constant alone shows no use here; the source's using directives cover those.
/// </summary>
internal static partial class TypeUses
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

    /// <summary>
    /// Uses of the assembly's own types, each with the member it is in; the user is the top-level type
    /// (a lambda, iterator or nested type counts for the type around it), never paired with itself.
    /// </summary>
    public static IEnumerable<TypeUse> Of(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            var from = Outermost(type);
            var prefix = type == from ? "" : Readable(type.Name) + ".";
            foreach (var (member, used) in Used(type))
            {
                foreach (var t in Expand(used))
                {
                    if (t.Assembly != assembly) continue;
                    var to = Outermost(t);
                    if (to != from) yield return new TypeUse(from, prefix + member, t);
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

    [GeneratedRegex(@"^<([^>]+)>")]
    private static partial Regex CompilerName();

    /// <summary>A compiler-made name (<c>&lt;Awake&gt;b__4_0</c>, <c>&lt;&gt;c</c>) as the member it came from.</summary>
    private static string Readable(string name) =>
        CompilerName().Match(name) is { Success: true } m ? m.Groups[1].Value : name.StartsWith('<') ? "(lambda)" : name;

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

    private static IEnumerable<(string Member, Type Used)> Used(Type type)
    {
        if (type.BaseType is { } b) yield return ("(base type)", b);
        foreach (var i in type.GetInterfaces()) yield return ("(interface)", i);
        foreach (var t in InAttributes(type.GetCustomAttributesData())) yield return ("(attribute)", t);
        foreach (var t in Constraints(type.IsGenericTypeDefinition ? type.GetGenericArguments() : [])) yield return ("(constraint)", t);
        foreach (var f in type.GetFields(Declared))
        {
            yield return (Readable(f.Name), f.FieldType);
            foreach (var t in InAttributes(f.GetCustomAttributesData())) yield return (Readable(f.Name), t);
        }
        foreach (var p in type.GetProperties(Declared))
        {
            yield return (p.Name, p.PropertyType);
            foreach (var t in InAttributes(p.GetCustomAttributesData())) yield return (p.Name, t);
        }
        foreach (var e in type.GetEvents(Declared))
        {
            if (e.EventHandlerType is { } h) yield return (e.Name, h);
        }
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            var name = Readable(m.Name);
            if (m is MethodInfo mi)
            {
                yield return (name, mi.ReturnType);
                foreach (var t in InAttributes(mi.ReturnParameter.GetCustomAttributesData())) yield return (name, t);
            }
            foreach (var p in m.GetParameters())
            {
                yield return (name, p.ParameterType);
                foreach (var t in InAttributes(p.GetCustomAttributesData())) yield return (name, t);
            }
            foreach (var t in InAttributes(m.GetCustomAttributesData())) yield return (name, t);
            foreach (var t in Constraints(m.IsGenericMethodDefinition ? m.GetGenericArguments() : [])) yield return (name, t);
            foreach (var t in InBody(m)) yield return (name, t);
        }
    }

    /// <summary>An attribute's type and the types its arguments name (<c>typeof(Ball)</c>, in arrays too).</summary>
    private static IEnumerable<Type> InAttributes(IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var a in attributes)
        {
            yield return a.AttributeType;
            var arguments = a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue));
            foreach (var t in arguments.SelectMany(TypesIn)) yield return t;
        }
    }

    private static IEnumerable<Type> TypesIn(CustomAttributeTypedArgument argument) => argument.Value switch
    {
        Type t => [argument.ArgumentType, t],
        IEnumerable<CustomAttributeTypedArgument> items => items.SelectMany(TypesIn),
        _ => [argument.ArgumentType],
    };

    private static IEnumerable<Type> Constraints(Type[] parameters) =>
        parameters.SelectMany(p => p.GetGenericParameterConstraints());

    /// <summary>Types named by the tokens of a method body: calls (with their type arguments), field reads, casts, allocations.</summary>
    private static IEnumerable<Type> InBody(MethodBase method)
    {
        var body = method.GetMethodBody();
        if (body is null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        var il = body.GetILAsByteArray() ?? [];
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            short value = il[at++];
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            var size = OperandSize(op.OperandType, il, at);
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var token = BitConverter.ToInt32(il, at);
                foreach (var t in Resolve(method.Module, token, typeArgs, methodArgs)) yield return t;
            }
            at += size;
        }
    }

    private static IEnumerable<Type> Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (ArgumentException)
        {
            yield break;
        }
        switch (member)
        {
            case Type t:
                yield return t;
                break;
            case MethodInfo { IsGenericMethod: true } m:
                if (m.DeclaringType is { } declaring) yield return declaring;
                foreach (var a in m.GetGenericArguments()) yield return a;
                break;
            case MemberInfo { DeclaringType: { } owner }:
                yield return owner;
                break;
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
