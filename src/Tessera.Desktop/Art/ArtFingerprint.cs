using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tessera.Desktop;

/// <summary>
/// A hash of the code that paints the atlases, part of each atlas's cache key, so that a cached atlas is used
/// only by the painting code that made it and no version number has to be bumped by hand. It hashes the IL of
/// every method the painting can run, found by walking from a layout through the calls and delegates (the
/// painters are lambdas) in it, the type initializers of the types it uses (the palette), and the virtual
/// methods of those it makes (which code elsewhere may call). The walk stays in the assemblies without a strong
/// name, those built with the game; any other (the runtime) stands as its name and version. A token in the IL
/// is hashed as the name it stands for, as tokens shift with any edit elsewhere in the assembly; but the names
/// the compiler makes up for lambdas and closures carry ordinals that shift too, so those are numbered in the
/// order the walk meets them. Renaming a method still changes the hash without changing a picture: that costs
/// one repaint, never a stale atlas.
/// </summary>
internal static class ArtFingerprint
{
    private static readonly MethodInfo AtlasPainting = typeof(AtlasBuilder).GetMethod(nameof(AtlasBuilder.Paint), [typeof(string)])
        ?? throw new MissingMethodException(nameof(AtlasBuilder), nameof(AtlasBuilder.Paint));

    /// <summary>
    /// The fingerprint of the atlases <paramref name="layout"/> makes: its code, which hands out their painters,
    /// and the builder's painting. Some 20 ms of reflection on a cold start, so it belongs off the window's thread.
    /// </summary>
    public static ulong Of(Func<AtlasBuilder[]> layout)
    {
        var walk = new Walk(Roots(layout));
        return Xxh64.Hash(walk.Text.GetBuffer().AsSpan(0, (int)walk.Text.Length));
    }

    /// <summary>The methods the fingerprint of <paramref name="layout"/> hashes.</summary>
    public static IReadOnlyCollection<MethodBase> Code(Func<AtlasBuilder[]> layout) => new Walk(Roots(layout)).Methods;

    private static MethodBase[] Roots(Func<AtlasBuilder[]> layout)
    {
        // Captured values are not code, and would change the atlases unseen.
        if (layout.Target?.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0)
        {
            throw new ArgumentException("a layout may capture no variables", nameof(layout));
        }
        return [layout.Method, AtlasPainting];
    }

    private sealed class Walk
    {
        private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

        private readonly Queue<MethodBase> pending = new();
        private readonly Dictionary<Module, Seen?> modules = [];
        private readonly HashSet<Type> types = [], instantiated = [];
        private readonly BinaryWriter writer;
        private int numbers;

        static Walk()
        {
            foreach (FieldInfo field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                var op = (OpCode)field.GetValue(null)!;
                (op.Size == 1 ? OneByte : TwoByte)[op.Value & 0xFF] = op;
            }
        }

        public Walk(IEnumerable<MethodBase> roots)
        {
            writer = new BinaryWriter(Text);
            foreach (MethodBase root in roots)
            {
                Reach(root);
            }
            while (pending.TryDequeue(out MethodBase? method))
            {
                Methods.Add(method);
                Hash(method);
            }
        }

        public MemoryStream Text { get; } = new();

        public List<MethodBase> Methods { get; } = [];

        /// <summary>
        /// What the walk has met in a module if it goes into the module's code: only into assemblies without a
        /// strong name, as their version says nothing of it.
        /// </summary>
        private Seen? Followed(Module module)
        {
            if (!modules.TryGetValue(module, out Seen? seen))
            {
                seen = module.Assembly.GetName().GetPublicKeyToken() is { Length: > 0 } ? null : new Seen();
                modules.Add(module, seen);
            }
            return seen;
        }

        private void Reach(MethodBase method)
        {
            if (method.IsGenericMethod)
            {
                foreach (Type argument in method.GetGenericArguments())
                {
                    Reach(argument);
                }
            }
            Reach(method.DeclaringType, made: method is ConstructorInfo { IsStatic: false });
            // A generic instantiation has the token of its definition.
            if (Followed(method.Module) is { } seen && seen.Methods.Add(method.MetadataToken))
            {
                pending.Enqueue(method.Module.ResolveMethod(method.MetadataToken)!);
            }
        }

        /// <summary>
        /// Reaches a type's initializer and, once an instance may exist (made by a constructor, or a value type),
        /// its virtual methods: code elsewhere may call those (as <see cref="Memory{T}.Span"/> calls
        /// <see cref="NativeBytes.GetSpan"/>, or a list compares its items).
        /// </summary>
        private void Reach(Type? type, bool made = false)
        {
            if (type == null || type.IsGenericParameter)
            {
                return;
            }
            if (type.HasElementType)
            {
                Reach(type.GetElementType());
                return;
            }
            if (type.IsConstructedGenericType)
            {
                foreach (Type argument in type.GetGenericArguments())
                {
                    Reach(argument);
                }
                type = type.GetGenericTypeDefinition();
            }
            if (Followed(type.Module) == null)
            {
                return;
            }
            if (types.Add(type) && type.TypeInitializer is { } initializer)
            {
                Reach(initializer);
            }
            if ((made || type.IsValueType) && instantiated.Add(type))
            {
                MethodInfo[] methods = type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                // In metadata order, whatever order reflection's caches give them in: the hash must not vary between runs.
                Array.Sort(methods, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (MethodInfo method in methods)
                {
                    if (method.IsVirtual)
                    {
                        Reach(method);
                    }
                }
            }
        }

        /// <summary>Writes the method's name and its IL, each token replaced by (the hash of) what it names.</summary>
        private void Hash(MethodBase method)
        {
            writer.Write(Hash(Name(method)));
            if (method.GetMethodBody()?.GetILAsByteArray() is not { } il)
            {
                // Abstract methods, native imports and delegates' own methods have no IL; any other code without
                // it (compiled ahead of time) would go unhashed, and its atlases stale.
                bool bodiless = method.IsAbstract || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)
                    || method.MethodImplementationFlags.HasFlag(MethodImplAttributes.Runtime);
                if (!bodiless)
                {
                    throw new NotSupportedException($"the IL of {Name(method)} cannot be read");
                }
                return;
            }
            Module module = method.Module;
            Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
            Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
            for (int i = 0; i < il.Length;)
            {
                OpCode op = il[i] == 0xFE ? TwoByte[il[i + 1]] : OneByte[il[i]];
                int operand = i + op.Size;
                int next = operand + OperandSize(op.OperandType, il, operand);
                switch (op.OperandType)
                {
                    case OperandType.InlineString:
                        writer.Write(op.Value);
                        writer.Write(module.ResolveString(Token(il, operand)));
                        break;
                    case OperandType.InlineSig:
                        writer.Write(op.Value);
                        writer.Write(module.ResolveSignature(Token(il, operand)));
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                        writer.Write(op.Value);
                        writer.Write(Member(module, Token(il, operand), typeArguments, methodArguments));
                        break;
                    default:
                        writer.Write(il.AsSpan(i, next - i));
                        break;
                }
                i = next;
            }
        }

        /// <summary>
        /// The hash of the name of the member a token stands for, reaching what the member runs. Outside generic
        /// code a token means the same wherever it appears, so it is resolved once.
        /// </summary>
        private ulong Member(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
        {
            Dictionary<int, ulong> names = modules[module]!.Names;
            bool contextFree = typeArguments == null && methodArguments == null;
            if (contextFree && names.TryGetValue(token, out ulong known))
            {
                return known;
            }
            ulong name = Hash(Follow(module.ResolveMember(token, typeArguments, methodArguments)!));
            if (contextFree)
            {
                names.Add(token, name);
            }
            return name;
        }

        private string Follow(MemberInfo member)
        {
            switch (member)
            {
                case MethodBase method:
                    Reach(method);
                    return Name(method);
                case FieldInfo field:
                    Reach(field.DeclaringType);
                    if (field.Attributes.HasFlag(FieldAttributes.HasFieldRVA))
                    {
                        // A constant array's data lies in the image, outside the IL; written at its first mention.
                        writer.Write(RuntimeHelpers.CreateSpan<byte>(field.FieldHandle));
                    }
                    return Name(field);
                case Type type:
                    Reach(type);
                    return Name(type);
                default:
                    return member.ToString() ?? "";
            }
        }

        /// <summary>
        /// A member's full name (a type's with its assembly and version) or, for a member whose name the compiler
        /// made up (with a '&lt;' in it or its type's), its number in the walk's order.
        /// </summary>
        private string Name(MemberInfo member)
        {
            if (member is not Type { HasElementType: true } and not Type { IsGenericParameter: true } && Followed(member.Module) is { } seen)
            {
                bool numbered = seen.Numbers.TryGetValue(member.MetadataToken, out int number);
                if (!numbered && (member.Name.Contains('<') || member.DeclaringType?.Name.Contains('<') == true))
                {
                    seen.Numbers.Add(member.MetadataToken, number = numbers++);
                    numbered = true;
                }
                if (numbered)
                {
                    // A generic definition's number stands for all its instantiations.
                    var name = new StringBuilder().Append('#').Append(number);
                    if ((member as Type ?? member.DeclaringType) is { IsConstructedGenericType: true } generic)
                    {
                        Append(name, generic.GenericTypeArguments);
                    }
                    if (member is MethodInfo { IsGenericMethod: true } method)
                    {
                        Append(name, method.GetGenericArguments());
                    }
                    return name.ToString();
                }
            }
            return member is Type type ? type.AssemblyQualifiedName ?? type.ToString() : $"{Name(member.DeclaringType!)}::{member}";
        }

        private void Append(StringBuilder name, Type[] arguments)
        {
            foreach (Type argument in arguments)
            {
                name.Append(' ').Append(Name(argument));
            }
        }

        /// <summary>Names go into the hash as hashes of their own, which keeps its input small: names are long and many.</summary>
        private static ulong Hash(string name) => Xxh64.Hash(Encoding.UTF8.GetBytes(name));

        private static int Token(byte[] il, int at) => BinaryPrimitives.ReadInt32LittleEndian(il.AsSpan(at));

        private static int OperandSize(OperandType type, byte[] il, int at) => type switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => 4 + 4 * BinaryPrimitives.ReadInt32LittleEndian(il.AsSpan(at)),
            _ => 4,
        };

        /// <summary>A module's methods reached, the members its tokens name and the members numbered, by token.</summary>
        private sealed class Seen
        {
            public HashSet<int> Methods { get; } = [];

            public Dictionary<int, ulong> Names { get; } = [];

            public Dictionary<int, int> Numbers { get; } = [];
        }
    }
}
