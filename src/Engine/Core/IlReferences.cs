using System.Reflection;
using System.Reflection.Emit;

namespace Pondrel.Engine;

/// <summary>
/// The methods and types a method's body names (calls, delegates, allocations, casts, tokens), read from its IL
/// and resolved in the method's own generic context, so a closed <c>List&lt;T&gt;.Add</c> comes back closed.
/// A body that cannot be read or a token that does not resolve is passed over.
/// </summary>
public static class IlReferences
{
    private static readonly OperandType?[] OneByte = new OperandType?[256];
    private static readonly OperandType?[] TwoByte = new OperandType?[256];

    static IlReferences()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op.OperandType;
            else if ((v >> 8) == 0xFE) TwoByte[v & 0xFF] = op.OperandType;
        }
    }

    /// <summary>What <paramref name="method"/>'s body refers to; empty for a method without IL.</summary>
    public static (List<MethodBase> Methods, List<Type> Types) Of(MethodBase method)
    {
        var methods = new List<MethodBase>();
        var types = new List<Type>();
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException) { il = null; }
        if (il == null) return (methods, types);

        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var module = method.Module;
        for (int i = 0; i < il.Length;)
        {
            OperandType? operand = il[i] == 0xFE && i + 1 < il.Length ? TwoByte[il[i + 1]] : OneByte[il[i]];
            i += il[i] == 0xFE ? 2 : 1;
            if (operand == null) return (methods, types); // not IL we know: stop rather than misread
            int size = OperandSize(operand.Value, il, i);
            if (i + size > il.Length) break;
            if (operand is OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok or OperandType.InlineField)
                Resolve(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs, methods, types);
            i += size;
        }
        return (methods, types);
    }

    private static void Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs, List<MethodBase> methods, List<Type> types)
    {
        try
        {
            switch (module.ResolveMember(token, typeArgs, methodArgs))
            {
                case MethodBase m: methods.Add(m); break;
                case Type t: types.Add(t); break;
                case FieldInfo f when f.DeclaringType != null: types.Add(f.DeclaringType); types.Add(f.FieldType); break;
            }
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException or FileLoadException) { }
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * (int)Math.Clamp((uint)BitConverter.ToInt32(il, at), 0u, (uint)il.Length) : 4,
        _ => 4,
    };
}
