using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Quorvex.Tests.Architecture;

/// <summary>
/// Which of an assembly's own namespaces use which, read from the compiled metadata: base types,
/// interfaces, fields, method signatures and every type, method or field a method body names.
/// Compiler-made types (closures, iterators, lambdas) count for the type they are nested in, so a
/// reference hidden in a lambda is still seen. What the source says without compiling to a
/// reference (a name in a comment or a string) is not.
/// </summary>
internal sealed class ReferenceGraph
{
    private readonly MetadataReader _reader;
    private readonly Dictionary<(string From, string To), string> _examples = [];

    private ReferenceGraph(MetadataReader reader) => _reader = reader;

    /// <summary>Edges between namespaces, each with one example ("Type -> Type") that shows it.</summary>
    public IReadOnlyDictionary<(string From, string To), string> Edges => _examples;

    public static ReferenceGraph Of(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var graph = new ReferenceGraph(pe.GetMetadataReader());
        graph.Read(pe);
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

    private void Read(PEReader pe)
    {
        foreach (var handle in _reader.TypeDefinitions)
        {
            var type = _reader.GetTypeDefinition(handle);
            string from = NamespaceOf(handle);
            if (from.Length == 0)
            {
                continue;
            }

            string fromName = NameOf(handle);
            Note(from, fromName, type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
            {
                Note(from, fromName, _reader.GetInterfaceImplementation(i).Interface);
            }

            foreach (var f in type.GetFields())
            {
                foreach (var t in _reader.GetFieldDefinition(f).DecodeSignature(Collector.Default, null))
                {
                    Note(from, fromName, t);
                }
            }

            foreach (var m in type.GetMethods())
            {
                var method = _reader.GetMethodDefinition(m);
                var sig = method.DecodeSignature(Collector.Default, null);
                foreach (var t in sig.ReturnType.Concat(sig.ParameterTypes.SelectMany(p => p)))
                {
                    Note(from, fromName, t);
                }

                if (method.RelativeVirtualAddress != 0)
                {
                    ReadBody(pe.GetMethodBody(method.RelativeVirtualAddress), from, fromName);
                }
            }
        }
    }

    private void ReadBody(MethodBodyBlock body, string from, string fromName)
    {
        if (!body.LocalSignature.IsNil)
        {
            var locals = _reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(Collector.Default, null);
            foreach (var t in locals.SelectMany(l => l))
            {
                Note(from, fromName, t);
            }
        }

        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            int code = il.ReadByte();
            if (code == 0xFE)
            {
                code = 0xFE00 | il.ReadByte();
            }

            switch (OperandOf(code))
            {
                case Operand.None:
                    break;
                case Operand.Byte:
                    il.ReadByte();
                    break;
                case Operand.Short:
                    il.ReadInt16();
                    break;
                case Operand.Int:
                    il.ReadInt32();
                    break;
                case Operand.Long:
                    il.ReadInt64();
                    break;
                case Operand.Token:
                    int token = il.ReadInt32();
                    // Strings (ldstr) and stand-alone signatures (calli) name no member.
                    if ((token >> 24) is not (0x70 or 0x11))
                    {
                        Note(from, fromName, MetadataTokens.EntityHandle(token));
                    }

                    break;
                case Operand.Switch:
                    int n = il.ReadInt32();
                    for (int i = 0; i < n; i++)
                    {
                        il.ReadInt32();
                    }

                    break;
            }
        }
    }

    private void Note(string from, string fromName, EntityHandle handle)
    {
        if (handle.IsNil)
        {
            return;
        }

        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                Note(from, fromName, NamespaceOf((TypeDefinitionHandle)handle), NameOf((TypeDefinitionHandle)handle));
                break;
            case HandleKind.MethodDefinition:
                Note(from, fromName, _reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                Note(from, fromName, _reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                Note(from, fromName, _reader.GetMemberReference((MemberReferenceHandle)handle).Parent);
                break;
            case HandleKind.MethodSpecification:
                var spec = _reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                Note(from, fromName, spec.Method);
                foreach (var t in spec.DecodeSignature(Collector.Default, null).SelectMany(a => a))
                {
                    Note(from, fromName, t);
                }

                break;
            case HandleKind.TypeSpecification:
                foreach (var t in _reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(Collector.Default, null))
                {
                    Note(from, fromName, t);
                }

                break;
        }
    }

    private void Note(string from, string fromName, string to, string toName)
    {
        if (to.Length > 0 && to != from)
        {
            _examples.TryAdd((from, to), fromName + " -> " + toName);
        }
    }

    private string NamespaceOf(TypeDefinitionHandle handle)
    {
        var type = _reader.GetTypeDefinition(handle);
        while (type.IsNested)
        {
            type = _reader.GetTypeDefinition(type.GetDeclaringType());
        }

        return _reader.GetString(type.Namespace);
    }

    private string NameOf(TypeDefinitionHandle handle)
    {
        var type = _reader.GetTypeDefinition(handle);
        while (type.IsNested)
        {
            type = _reader.GetTypeDefinition(type.GetDeclaringType());
        }

        return _reader.GetString(type.Name);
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

    /// <summary>Turns a signature into the type handles it names.</summary>
    private sealed class Collector : ISignatureTypeProvider<ImmutableArray<EntityHandle>, object?>
    {
        public static readonly Collector Default = new();

        public ImmutableArray<EntityHandle> GetArrayType(ImmutableArray<EntityHandle> elementType, ArrayShape shape) => elementType;

        public ImmutableArray<EntityHandle> GetByReferenceType(ImmutableArray<EntityHandle> elementType) => elementType;

        public ImmutableArray<EntityHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<EntityHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(p => p));

        public ImmutableArray<EntityHandle> GetGenericInstantiation(ImmutableArray<EntityHandle> genericType, ImmutableArray<ImmutableArray<EntityHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));

        public ImmutableArray<EntityHandle> GetGenericMethodParameter(object? genericContext, int index) => [];

        public ImmutableArray<EntityHandle> GetGenericTypeParameter(object? genericContext, int index) => [];

        public ImmutableArray<EntityHandle> GetModifiedType(ImmutableArray<EntityHandle> modifier, ImmutableArray<EntityHandle> unmodifiedType, bool isRequired) => unmodifiedType;

        public ImmutableArray<EntityHandle> GetPinnedType(ImmutableArray<EntityHandle> elementType) => elementType;

        public ImmutableArray<EntityHandle> GetPointerType(ImmutableArray<EntityHandle> elementType) => elementType;

        public ImmutableArray<EntityHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];

        public ImmutableArray<EntityHandle> GetSZArrayType(ImmutableArray<EntityHandle> elementType) => elementType;

        public ImmutableArray<EntityHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];

        public ImmutableArray<EntityHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [];

        public ImmutableArray<EntityHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
    }
}
