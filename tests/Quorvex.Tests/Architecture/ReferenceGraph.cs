using System.Reflection;

namespace Quorvex.Tests.Architecture;

/// <summary>
/// Which of an assembly's own namespaces use which, read from the compiled assembly: base types,
/// interfaces, fields, method signatures and every type, method or field a method body names.
/// Compiler-made types (closures, iterators, lambdas) count for the type they are nested in, so a
/// reference hidden in a lambda is still seen. What the source says without compiling to a
/// reference (a name in a comment or a string) is not.
/// </summary>
internal sealed class ReferenceGraph
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Assembly _assembly;
    private readonly Dictionary<(string From, string To), string> _examples = [];

    private ReferenceGraph(Assembly assembly) => _assembly = assembly;

    /// <summary>Edges between namespaces, each with one example ("Type -> Type") that shows it.</summary>
    public IReadOnlyDictionary<(string From, string To), string> Edges => _examples;

    public static ReferenceGraph Of(Assembly assembly)
    {
        var graph = new ReferenceGraph(assembly);
        graph.Read();
        return graph;
    }

    /// <summary>The strongly connected groups of more than one node: each holds a cycle.</summary>
    public static List<List<string>> CyclesOf(IEnumerable<(string From, string To)> edges)
    {
        var list = edges.ToList();
        var nodes = list.SelectMany(e => new[] { e.From, e.To }).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var next = nodes.ToDictionary(n => n, n => list.Where(e => e.From == n).Select(e => e.To).ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    low[v] = Math.Min(low[v], index[w]);
                }
            }

            if (low[v] == index[v])
            {
                var group = new List<string>();
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    group.Add(w);
                }
                while (w != v);

                if (group.Count > 1)
                {
                    group.Sort(StringComparer.Ordinal);
                    groups.Add(group);
                }
            }
        }

        foreach (var n in nodes)
        {
            if (!index.ContainsKey(n))
            {
                Visit(n);
            }
        }

        return groups;
    }

    private void Read()
    {
        foreach (var type in _assembly.GetTypes())
        {
            var outer = Outer(type);
            string from = outer.Namespace ?? string.Empty;
            if (from.Length == 0)
            {
                continue;
            }

            string fromName = outer.Name;
            Note(from, fromName, type.BaseType);

            // The interfaces the type itself declares; those its base type brings are the base's.
            var inherited = type.BaseType?.GetInterfaces() ?? [];
            foreach (var i in type.GetInterfaces().Except(inherited))
            {
                Note(from, fromName, i);
            }

            foreach (var f in type.GetFields(Declared))
            {
                Note(from, fromName, f.FieldType);
            }

            foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (m is MethodInfo method)
                {
                    Note(from, fromName, method.ReturnType);
                }

                foreach (var parameter in m.GetParameters())
                {
                    Note(from, fromName, parameter.ParameterType);
                }

                if (m.GetMethodBody() is { } body)
                {
                    ReadBody(m, body, from, fromName);
                }
            }
        }
    }

    private void ReadBody(MethodBase method, MethodBody body, string from, string fromName)
    {
        foreach (var local in body.LocalVariables)
        {
            Note(from, fromName, local.LocalType);
        }

        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        byte[] il = body.GetILAsByteArray() ?? [];
        int at = 0;
        while (at < il.Length)
        {
            int code = il[at++];
            if (code == 0xFE)
            {
                code = 0xFE00 | il[at++];
            }

            switch (OperandOf(code))
            {
                case Operand.Byte:
                    at += 1;
                    break;
                case Operand.Short:
                    at += 2;
                    break;
                case Operand.Int:
                    at += 4;
                    break;
                case Operand.Long:
                    at += 8;
                    break;
                case Operand.Token:
                    int token = BitConverter.ToInt32(il, at);
                    at += 4;

                    // Strings (ldstr) and stand-alone signatures (calli) name no member.
                    if ((token >> 24) is not (0x70 or 0x11))
                    {
                        Note(from, fromName, method.Module.ResolveMember(token, typeArguments, methodArguments));
                    }

                    break;
                case Operand.Switch:
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
            }
        }
    }

    private void Note(string from, string fromName, MemberInfo? member)
    {
        switch (member)
        {
            case Type type:
                Note(from, fromName, type);
                break;
            case MethodBase method:
                Note(from, fromName, method.DeclaringType);
                if (method.IsGenericMethod)
                {
                    foreach (var t in method.GetGenericArguments())
                    {
                        Note(from, fromName, t);
                    }
                }

                break;
            case FieldInfo field:
                Note(from, fromName, field.DeclaringType);
                break;
        }
    }

    /// <summary>Notes the assembly's own types that a type is made of: itself, or its element
    /// type, generic arguments or function pointer's signature.</summary>
    private void Note(string from, string fromName, Type? type)
    {
        if (type == null || type.IsGenericParameter)
        {
            return;
        }

        if (type.HasElementType)
        {
            Note(from, fromName, type.GetElementType());
            return;
        }

        if (type.IsFunctionPointer)
        {
            Note(from, fromName, type.GetFunctionPointerReturnType());
            foreach (var t in type.GetFunctionPointerParameterTypes())
            {
                Note(from, fromName, t);
            }

            return;
        }

        if (type.IsConstructedGenericType)
        {
            Note(from, fromName, type.GetGenericTypeDefinition());
            foreach (var t in type.GenericTypeArguments)
            {
                Note(from, fromName, t);
            }

            return;
        }

        if (type.Assembly == _assembly)
        {
            var outer = Outer(type);
            Note(from, fromName, outer.Namespace ?? string.Empty, outer.Name);
        }
    }

    private void Note(string from, string fromName, string to, string toName)
    {
        if (to.Length > 0 && to != from)
        {
            _examples.TryAdd((from, to), fromName + " -> " + toName);
        }
    }

    /// <summary>The type a nested one (a closure, an iterator, a lambda's class) is nested in.</summary>
    private static Type Outer(Type type)
    {
        while (type.DeclaringType is { } declaring)
        {
            type = declaring;
        }

        return type;
    }

    private enum Operand
    {
        None,
        Byte,
        Short,
        Int,
        Long,
        Token,
        Switch,
    }

    /// <summary>The operand of each opcode, by its size and whether it is a metadata token.</summary>
    private static Operand OperandOf(int code) => code switch
    {
        // short branches, ldarg.s and friends, ldc.i4.s, unaligned.
        0x0E or 0x0F or 0x10 or 0x11 or 0x12 or 0x13 or 0x1F or (>= 0x2B and <= 0x37) or 0xDE or 0xFE12 => Operand.Byte,
        0xFE09 or 0xFE0A or 0xFE0B or 0xFE0C or 0xFE0D or 0xFE0E => Operand.Short,
        0x20 or 0x22 or (>= 0x38 and <= 0x44) or 0xDD => Operand.Int,
        0x21 or 0x23 => Operand.Long,
        0x45 => Operand.Switch,
        // call, calli, jmp, newobj, the field, type and token opcodes.
        0x27 or 0x28 or 0x29 or 0x6F or 0x70 or 0x71 or 0x72 or 0x73 or 0x74 or 0x75 or 0x79 or 0x7B or 0x7C or 0x7D or 0x7E or 0x7F or 0x80
            or 0x81 or 0x8C or 0x8D or 0x8F or 0xA3 or 0xA4 or 0xA5 or 0xC2 or 0xC6 or 0xD0 or 0xFE06 or 0xFE07 or 0xFE15 or 0xFE16 or 0xFE1C => Operand.Token,
        _ => Operand.None,
    };
}
