/*
 * Finds which source files of an assembly depend on which others, by reading the compiled file and
 * its debug information. Read is the way in: it first maps each top-level type to its source
 * files, then walks the types, members and method bodies and records an edge for each use of
 * another of the assembly's types. Uses holds the using side and turns metadata handles into
 * edges, SignatureTypes reduces signatures to the assembly's own types, and IlTokens finds the
 * tokens in method bodies. The result keeps only names, so it stays usable after the readers are
 * closed.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Tessera.Desktop.Tests;

/// <summary>One use of a type in one source file by code in another: the file and top-level type on each side.</summary>
internal readonly record struct FolderEdge(string FromFile, string FromType, string ToFile, string ToType)
{
    public override string ToString() => $"{FromFile} ({FromType}) -> {ToFile} ({ToType})";
}

/// <summary>
/// Reads a compiled assembly and its portable PDB and lists which of its own types each source file uses.
/// Files are named relative to the project folder (the folder named as the assembly); nested and
/// compiler-generated types count as their top-level declaring type.
/// </summary>
internal sealed class FolderEdges
{
    // Custom debug information the C# compiler writes for types with no method bodies in a document.
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private readonly MetadataReader metadata;
    private readonly MetadataReader pdb;
    /// <summary>
    /// Kept beside the metadata reader because method bodies are read from the image itself.
    /// </summary>
    private readonly PEReader pe;
    private readonly string projectFolder;
    /// <summary>
    /// Filled by MapTypesToFiles and keyed by top-level types only, so look-ups must go through
    /// TopLevel first. The sorted sets make the choice of a first file the same on each run.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, SortedSet<string>> typeFiles = [];
    /// <summary>
    /// Edges compare by value, so a type used a hundred times from the same place gives one edge.
    /// </summary>
    private readonly HashSet<FolderEdge> edges = [];

    private FolderEdges(PEReader pe, MetadataReader pdb, string assemblyName)
    {
        this.pe = pe;
        metadata = pe.GetMetadataReader();
        this.pdb = pdb;
        // The slashes on both sides make the whole folder name match: "/App/" is not found in
        // "/App.Tests/".
        projectFolder = "/" + assemblyName + "/";
    }

    /// <summary>Source files (relative to the project) of each top-level type that has any.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> FilesOfType { get; private set; } =
        new Dictionary<string, IReadOnlySet<string>>();

    public IReadOnlyCollection<FolderEdge> Edges => edges;

    public static FolderEdges Read(string assemblyPath, string assemblyName)
    {
        // Both readers close when Read returns, so nothing that needs them may be called on the
        // result. The debug file must lie beside the assembly under the same name, or opening it
        // throws.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb")));
        var map = new FolderEdges(pe, pdbProvider.GetMetadataReader(), assemblyName);
        // Has to come first: CollectEdges skips a type without a known file, so in the other order
        // there would be no edges at all.
        map.MapTypesToFiles();
        map.CollectEdges();
        // The readers close here: keep only names.
        map.FilesOfType = map.typeFiles.ToDictionary(pair => map.TypeName(pair.Key), pair => (IReadOnlySet<string>)pair.Value);
        return map;
    }

    /// <summary>
    /// Collects files from two sources. Method bodies name the documents of their statements, and a
    /// separate debug record names the documents of types without such bodies, as interfaces and
    /// enums can be.
    /// </summary>
    private void MapTypesToFiles()
    {
        foreach (MethodDefinitionHandle method in metadata.MethodDefinitions)
        {
            // Code in nested types, lambdas among them, counts for the outermost type, which may
            // gain several files when it is partial.
            TypeDefinitionHandle owner = TopLevel(metadata.GetMethodDefinition(method).GetDeclaringType());
            foreach (string? file in SequencePoints(method).Select(point => point.File).Distinct())
                AddFile(owner, file);
        }
        foreach (CustomDebugInformationHandle handle in pdb.CustomDebugInformation)
        {
            CustomDebugInformation info = pdb.GetCustomDebugInformation(handle);
            // The table mixes many kinds of records on many kinds of parents. The parent is
            // checked first, since only a type's handle can be cast below.
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
                continue;
            // The value is a run of compressed integers with no count in front, each the row
            // number of a document, so it is read until nothing remains.
            BlobReader blob = pdb.GetBlobReader(info.Value);
            while (blob.RemainingBytes > 0)
            {
                string? file = ProjectFile(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
                if (file != null)
                    AddFile(TopLevel((TypeDefinitionHandle)info.Parent), file);
            }
        }
    }

    private void AddFile(TypeDefinitionHandle type, string? file)
    {
        // Files outside the project or generated ones arrive as null and leave no entry, so a type
        // made only of those is missing from the map.
        if (file == null)
            return;
        if (!typeFiles.TryGetValue(type, out SortedSet<string>? files))
            typeFiles[type] = files = new(StringComparer.Ordinal);
        files.Add(file);
    }

    /// <summary>The source file relative to the project folder; null for files outside it or generated in obj/.</summary>
    private string? ProjectFile(DocumentHandle handle)
    {
        // Backslashes become slashes so that paths recorded on Windows match too.
        string path = pdb.GetString(pdb.GetDocument(handle).Name).Replace('\\', '/');
        // The last match counts, since a parent folder may have the same name:
        // "/work/App/src/App/Art/Tile.cs" gives "Art/Tile.cs".
        int at = path.LastIndexOf(projectFolder, StringComparison.Ordinal);
        if (at < 0)
            return null;
        string file = path[(at + projectFolder.Length)..];
        return file.StartsWith("obj/", StringComparison.Ordinal) || file.StartsWith("bin/", StringComparison.Ordinal) ? null : file;
    }

    private IEnumerable<(int Offset, string? File)> SequencePoints(MethodDefinitionHandle method)
    {
        // The debug tables number methods as the assembly does, so the assembly's handle can be
        // used directly on the other reader.
        MethodDebugInformation info = pdb.GetMethodDebugInformation(method);
        // Methods without statements, such as abstract ones, have no points and give an empty
        // list.
        if (info.SequencePointsBlob.IsNil)
            return [];
        return info.GetSequencePoints().Select(point => (point.Offset, ProjectFile(point.Document))).ToList();
    }

    private TypeDefinitionHandle TopLevel(TypeDefinitionHandle type)
    {
        // Climbs one declaring type at a time until there is none. For C nested in B nested in A
        // it returns A, and a top-level type returns itself.
        for (TypeDefinitionHandle outer = metadata.GetTypeDefinition(type).GetDeclaringType(); !outer.IsNil;
             outer = metadata.GetTypeDefinition(type).GetDeclaringType())
            type = outer;
        return type;
    }

    private string TypeName(TypeDefinitionHandle type)
    {
        TypeDefinition definition = metadata.GetTypeDefinition(type);
        // The arity stays ("Event`1"): a generic type and a plain one may share a name.
        string name = metadata.GetString(definition.Name);
        string space = metadata.GetString(definition.Namespace);
        // A type in the global namespace gets its bare name, without a leading dot.
        return space.Length == 0 ? name : space + "." + name;
    }

    /// <summary>
    /// The file a use of the type is charged to: the one named after it, else its first (a type kept in one
    /// folder has all its files there).
    /// </summary>
    private string? HomeFile(TypeDefinitionHandle type)
    {
        // Accepts a nested type too, as the map knows only top-level ones. Null means that no
        // project file is known, and callers then drop the use.
        type = TopLevel(type);
        if (!typeFiles.TryGetValue(type, out SortedSet<string>? files))
            return null;
        // Takes the last part of the name and cuts the arity: "Game.Event`1" looks for "Event.cs".
        string own = TypeName(type).Split('.')[^1].Split('`')[0] + ".cs";
        return files.FirstOrDefault(file => Path.GetFileName(file) == own) ?? files.Min;
    }

    private void CollectEdges()
    {
        // Nested types appear in this list themselves, so each type's members are visited without
        // going down into nested ones.
        foreach (TypeDefinitionHandle handle in metadata.TypeDefinitions)
        {
            TypeDefinition type = metadata.GetTypeDefinition(handle);
            string? home = HomeFile(handle);
            if (home == null)
                continue;
            // Metadata gives no source position for base types, interfaces, fields, properties and
            // events, so these uses are charged to the type's home file. Edges still name the
            // top-level type as the user.
            var use = new Uses(this, TopLevel(handle), home);
            // The base is nil for interfaces, which Type accepts.
            use.Type(type.BaseType);
            foreach (InterfaceImplementationHandle implementation in type.GetInterfaceImplementations())
                use.Type(metadata.GetInterfaceImplementation(implementation).Interface);
            use.Attributes(type.GetCustomAttributes());
            use.GenericParameters(type.GetGenericParameters());
            foreach (FieldDefinitionHandle field in type.GetFields())
            {
                FieldDefinition definition = metadata.GetFieldDefinition(field);
                use.Types(definition.DecodeSignature(SignatureTypes.Instance, null));
                use.Attributes(definition.GetCustomAttributes());
            }
            foreach (PropertyDefinitionHandle property in type.GetProperties())
            {
                PropertyDefinition definition = metadata.GetPropertyDefinition(property);
                use.Signature(definition.DecodeSignature(SignatureTypes.Instance, null));
                use.Attributes(definition.GetCustomAttributes());
            }
            foreach (EventDefinitionHandle @event in type.GetEvents())
            {
                EventDefinition definition = metadata.GetEventDefinition(@event);
                use.Type(definition.Type);
                use.Attributes(definition.GetCustomAttributes());
            }
            foreach (MethodDefinitionHandle method in type.GetMethods())
                MethodUses(use, method);
        }
    }

    private void MethodUses(Uses use, MethodDefinitionHandle method)
    {
        MethodDefinition definition = metadata.GetMethodDefinition(method);
        // Kept as a list because it serves twice: its first project file takes the signature, and
        // its offsets place each instruction.
        List<(int Offset, string? File)> points = SequencePoints(method).ToList();
        // Signature uses are charged to the file the body starts in (the declaration's file).
        var signatureUse = use.At(points.Select(point => point.File).FirstOrDefault(file => file != null));
        signatureUse.Signature(definition.DecodeSignature(SignatureTypes.Instance, null));
        signatureUse.Attributes(definition.GetCustomAttributes());
        signatureUse.GenericParameters(definition.GetGenericParameters());
        foreach (ParameterHandle parameter in definition.GetParameters())
            signatureUse.Attributes(metadata.GetParameter(parameter).GetCustomAttributes());
        // Address zero means that there is no body, as with abstract methods. Their signature has
        // been recorded by now.
        if (definition.RelativeVirtualAddress == 0)
            return;
        MethodBodyBlock body = pe.GetMethodBody(definition.RelativeVirtualAddress);
        // The signature of the locals carries no position in the code, so their types go to the
        // file of the method's signature.
        if (!body.LocalSignature.IsNil)
        {
            StandaloneSignature locals = metadata.GetStandaloneSignature(body.LocalSignature);
            foreach (ImmutableArray<TypeDefinitionHandle> local in locals.DecodeLocalSignature(SignatureTypes.Instance, null))
                signatureUse.Types(local);
        }
        // A finally block has no catch type, and a caught type of another assembly is only a
        // reference. Token has no case for either, so both pass without effect.
        foreach (ExceptionRegion region in body.ExceptionRegions)
            signatureUse.Token(region.CatchType);
        // Placed instruction by instruction because one body can span files: a constructor also
        // runs the field initializers from other parts of a partial type. An offset before the
        // first known file falls back to the signature's.
        foreach ((int offset, EntityHandle token) in IlTokens.Read(body.GetILReader()))
            use.At(FileAt(points, offset) ?? signatureUse.File).Token(token);
    }

    private static string? FileAt(List<(int Offset, string? File)> points, int offset)
    {
        // Finds the last point at or before the offset that has a file, and relies on the points
        // being in offset order. With points at 0 in A, 10 without a file and 20 in B, offset 15
        // gives A and offset 20 gives B.
        string? file = null;
        foreach ((int start, string? pointFile) in points)
        {
            if (start > offset)
                break;
            file = pointFile ?? file;
        }
        return file;
    }

    /// <summary>Records the types that code in one file of one type uses.</summary>
    private sealed class Uses(FolderEdges map, TypeDefinitionHandle owner, string file)
    {
        private MetadataReader Metadata => map.metadata;

        public string File => file;

        /// <summary>
        /// Changes only the file on the using side. The owner stays, so a partial type's edges
        /// start from the file that holds the code.
        /// </summary>
        public Uses At(string? other) => other == null || other == file ? this : new Uses(map, owner, other);

        /// <summary>
        /// A type mentioned in a signature has no method to point to a file, so the edge leads to
        /// its home file.
        /// </summary>
        public void Types(ImmutableArray<TypeDefinitionHandle> types)
        {
            foreach (TypeDefinitionHandle type in types)
                Add(type, map.HomeFile(type));
        }

        public void Signature(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature)
        {
            Types(signature.ReturnType);
            foreach (ImmutableArray<TypeDefinitionHandle> parameter in signature.ParameterTypes)
                Types(parameter);
        }

        public void Attributes(CustomAttributeHandleCollection attributes)
        {
            // The constructor is enough to identify the attribute's class. The attribute's
            // arguments are not read.
            foreach (CustomAttributeHandle attribute in attributes)
                Token(Metadata.GetCustomAttribute(attribute).Constructor);
        }

        public void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (GenericParameterHandle parameter in parameters)
            {
                // A constraint such as "where T : Tile" is a use of Tile.
                foreach (GenericParameterConstraintHandle constraint in Metadata.GetGenericParameter(parameter).GetConstraints())
                    Type(Metadata.GetGenericParameterConstraint(constraint).Type);
            }
        }

        public void Type(EntityHandle type)
        {
            if (type.IsNil)
                return;
            // A plain reference to a type of another assembly has no case and is dropped. A
            // specification is a built type such as List<Tile>, which is decoded down to Tile.
            switch (type.Kind)
            {
                case HandleKind.TypeDefinition:
                    Types([(TypeDefinitionHandle)type]);
                    break;
                case HandleKind.TypeSpecification:
                    Types(Metadata.GetTypeSpecification((TypeSpecificationHandle)type).DecodeSignature(SignatureTypes.Instance, null));
                    break;
            }
        }

        /// <summary>A token from a method body or an attribute: a type, a field or a method, ours or referenced.</summary>
        public void Token(EntityHandle token)
        {
            switch (token.Kind)
            {
                case HandleKind.TypeDefinition or HandleKind.TypeSpecification:
                    Type(token);
                    break;
                case HandleKind.FieldDefinition:
                    // Fields have no sequence points, so a field counts as a use of its declaring
                    // type's home file.
                    Type(Metadata.GetFieldDefinition((FieldDefinitionHandle)token).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    Method((MethodDefinitionHandle)token);
                    break;
                case HandleKind.MemberReference:
                    // Names a member of another assembly or of a constructed type. Both its parent
                    // and its signature can mention own types: calling Add on a List<Tile> finds
                    // Tile through the parent.
                    MemberReference member = Metadata.GetMemberReference((MemberReferenceHandle)token);
                    if (member.Parent.Kind == HandleKind.MethodDefinition)
                        Method((MethodDefinitionHandle)member.Parent);
                    else
                        Type(member.Parent);
                    // The kind decides the decoder, because a field's signature cannot be read as
                    // a method's.
                    if (member.GetKind() == MemberReferenceKind.Method)
                        Signature(member.DecodeMethodSignature(SignatureTypes.Instance, null));
                    else
                        Types(member.DecodeFieldSignature(SignatureTypes.Instance, null));
                    break;
                case HandleKind.MethodSpecification:
                    MethodSpecification instantiation = Metadata.GetMethodSpecification((MethodSpecificationHandle)token);
                    // Records the generic method first and its type arguments after it, so
                    // Create<Tile>() is a use of both Create's type and Tile.
                    Token(instantiation.Method);
                    foreach (ImmutableArray<TypeDefinitionHandle> argument in instantiation.DecodeSignature(SignatureTypes.Instance, null))
                        Types(argument);
                    break;
                case HandleKind.StandaloneSignature:
                    // Carried by calls through function pointers. Signatures of local variables
                    // share this handle kind, so the kind is checked before decoding.
                    StandaloneSignature signature = Metadata.GetStandaloneSignature((StandaloneSignatureHandle)token);
                    if (signature.GetKind() == StandaloneSignatureKind.Method)
                        Signature(signature.DecodeMethodSignature(SignatureTypes.Instance, null));
                    break;
            }
        }

        // A called method is charged to the file its body is in, so a use of one partial's method names that file.
        private void Method(MethodDefinitionHandle method)
        {
            TypeDefinitionHandle declaring = Metadata.GetMethodDefinition(method).GetDeclaringType();
            string? target = map.SequencePoints(method).Select(point => point.File).FirstOrDefault(file => file != null);
            // Falls back to the declaring type's home file when the method has no statements in a
            // project file.
            Add(declaring, target ?? map.HomeFile(declaring));
        }

        private void Add(TypeDefinitionHandle type, string? targetFile)
        {
            TypeDefinitionHandle target = map.TopLevel(type);
            // Only a use within the same type and the same file is dropped. Two files of one
            // partial type still give an edge, and so do two types in one file.
            if (targetFile == null || (target == owner && targetFile == file))
                return;
            map.edges.Add(new FolderEdge(file, map.TypeName(owner), targetFile, map.TypeName(target)));
        }
    }

    /// <summary>Decodes signatures to the assembly's own type definitions they mention.</summary>
    private sealed class SignatureTypes : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// It holds no state, so one instance serves all the decoding.
        /// </summary>
        public static readonly SignatureTypes Instance = new();

        /// <summary>
        /// Arrays, references and pointers add no type of their own and pass on what their element
        /// mentions, so Tile[][] still gives Tile.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        /// <summary>
        /// Joins the generic type with its arguments: Dictionary&lt;string, Tile&gt; gives nothing
        /// for the dictionary and the string, and Tile for the last argument.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(
            ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(argument => argument));

        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(parameter => parameter));

        /// <summary>
        /// A type parameter names no type itself. What replaces it is recorded where the generic is
        /// used.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => [];
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => [];

        /// <summary>
        /// Only the type itself counts; the modifier attached to it is ignored.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(
            ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;

        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];

        /// <summary>
        /// The only method here that produces a handle from nothing; the others return an empty
        /// list or combine what they are given.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];

        // Types of other assemblies are not edges between this assembly's folders.
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [];

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(
            MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
    }

    /// <summary>Walks IL and yields the metadata tokens its instructions carry, with each instruction's offset.</summary>
    private static class IlTokens
    {
        /// <summary>
        /// Indexed by the opcode byte. Entries left null mark bytes that are no instruction, which
        /// Read turns into an exception.
        /// </summary>
        private static readonly OpCode?[] OneByte = new OpCode?[256];
        private static readonly OpCode?[] TwoByte = new OpCode?[256];

#pragma warning disable CA1810 // the tables are filled from the framework's opcode list, which needs a loop
        static IlTokens()
#pragma warning restore CA1810
        {
            // The framework declares each opcode as a public static field, so the tables come from
            // reflection instead of a typed list.
            foreach (OpCode code in typeof(OpCodes).GetFields().Select(field => field.GetValue(null)).OfType<OpCode>())
            {
                // Value is a signed short, and two-byte codes starting with 0xFE are negative. The
                // cast makes it a plain bit pattern: ceq becomes 0xFE01 and goes into TwoByte at
                // 0x01.
                ushort value = (ushort)code.Value;
                if (code.Size == 1)
                    OneByte[value] = code;
                else
                    TwoByte[value & 0xFF] = code;
            }
        }

        /// <summary>
        /// The reader is a struct passed by value, so moving through the code here does not move
        /// the caller's. An operand of the wrong length would put all later offsets out of step, so
        /// each instruction's full size has to be consumed.
        /// </summary>
        public static IEnumerable<(int Offset, EntityHandle Token)> Read(BlobReader il)
        {
            var tokens = new List<(int, EntityHandle)>();
            while (il.RemainingBytes > 0)
            {
                // Taken before the opcode is read, because sequence points refer to the start of
                // an instruction.
                int offset = il.Offset;
                byte first = il.ReadByte();
                OpCode code = (first == 0xFE ? TwoByte[il.ReadByte()] : OneByte[first])
                    ?? throw new InvalidOperationException($"unknown opcode at IL offset {offset}");
                switch (code.OperandType)
                {
                    // String literals carry a token as well, but it points into the string heap
                    // and not to a table row, so they are left to the default case and skipped.
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok
                        or OperandType.InlineType or OperandType.InlineSig:
                        tokens.Add((offset, MetadataTokens.EntityHandle(il.ReadInt32())));
                        break;
                    case OperandType.InlineSwitch:
                        // A switch holds a count and then that many four-byte targets: for three
                        // targets, 12 more bytes are skipped after the count.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    default:
                        il.Offset += OperandSize(code.OperandType);
                        break;
                }
            }
            return tokens;
        }

        /// <summary>
        /// Called only for operands that Read does not consume itself. The final four bytes cover
        /// long branches, 32-bit integers, string tokens and single-precision floats.
        /// </summary>
        private static int OperandSize(OperandType type) => type switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            _ => 4,
        };
    }
}
