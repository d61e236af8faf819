/*
 * Works out, for one type definition, which other type definitions of the same module it refers
 * to, by walking its metadata and the IL of its methods. UsedBy is the entry point and gathers
 * everything into one set. Tokens go through Add, which resolves them by kind and may recurse.
 * Signatures are decoded with this object as the provider, so that decoding any type yields the
 * array of definitions named inside it, and that array is merged into the set. The PEReader handed
 * to UsedBy must be open on the same image as the metadata reader, because method addresses from
 * one are looked up in the other.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Busway.Desktop.Tests;

/// <summary>Reads which type definitions of the same assembly a type definition names anywhere in its metadata or code.</summary>
internal sealed class TypeUses(MetadataReader reader) : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
{
    /// <summary>
    /// Maps an opcode's value to the kind of operand that follows it. OpCode.Value is a signed
    /// short, so two-byte opcodes have negative keys: ceq, FE 01, is stored under -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    public string NamespaceOf(TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        // Metadata leaves the namespace of a nested type empty, so the loop climbs to the
        // outermost type, which carries it.
        while (!type.GetDeclaringType().IsNil)
        {
            type = reader.GetTypeDefinition(type.GetDeclaringType());
        }

        return reader.GetString(type.Namespace);
    }

    public string NameOf(TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        var name = reader.GetString(type.Name);
        // Recurses outward through the declaring types, so C nested in B nested in A gives
        // "A+B+C".
        return type.GetDeclaringType().IsNil ? name : NameOf(type.GetDeclaringType()) + "+" + name;
    }

    /// <summary>
    /// Nested types are definitions of their own, so what they use is not folded into the result
    /// for the type around them. Accessors of properties and events are ordinary methods here, and
    /// their bodies are read in the method loop.
    /// </summary>
    public HashSet<TypeDefinitionHandle> UsedBy(TypeDefinitionHandle handle, PEReader pe)
    {
        var used = new HashSet<TypeDefinitionHandle>();
        var type = reader.GetTypeDefinition(handle);
        Add(used, type.BaseType);
        foreach (var i in type.GetInterfaceImplementations())
        {
            Add(used, reader.GetInterfaceImplementation(i).Interface);
        }

        AddGenericConstraints(used, type.GetGenericParameters());
        AddAttributes(used, type.GetCustomAttributes());
        foreach (var f in type.GetFields())
        {
            var field = reader.GetFieldDefinition(f);
            // The generic context can be null throughout, since the provider ignores it and
            // decodes every type parameter to nothing.
            used.UnionWith(field.DecodeSignature(this, null));
            AddAttributes(used, field.GetCustomAttributes());
        }

        foreach (var p in type.GetProperties())
        {
            var property = reader.GetPropertyDefinition(p);
            AddSignature(used, property.DecodeSignature(this, null));
            AddAttributes(used, property.GetCustomAttributes());
        }

        foreach (var e in type.GetEvents())
        {
            Add(used, reader.GetEventDefinition(e).Type);
        }

        foreach (var m in type.GetMethods())
        {
            var method = reader.GetMethodDefinition(m);
            AddSignature(used, method.DecodeSignature(this, null));
            AddGenericConstraints(used, method.GetGenericParameters());
            AddAttributes(used, method.GetCustomAttributes());
            foreach (var p in method.GetParameters())
            {
                AddAttributes(used, reader.GetParameter(p).GetCustomAttributes());
            }

            // An address of zero means there is no IL to read, as with abstract and extern
            // methods.
            if (method.RelativeVirtualAddress != 0)
            {
                AddBody(used, pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        // Has to come last: a type that calls its own methods or touches its own fields adds
        // itself along the way.
        used.Remove(handle);
        return used;
    }

    /// <summary>
    /// IL has no markers between instructions, so each operand must be stepped over by its exact
    /// size. One wrong step would make operand bytes read as opcodes, giving false tokens or a
    /// failed lookup in Operands.
    /// </summary>
    private void AddBody(HashSet<TypeDefinitionHandle> used, MethodBodyBlock body)
    {
        if (!body.LocalSignature.IsNil)
        {
            foreach (var local in reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null))
            {
                used.UnionWith(local);
            }
        }

        foreach (var region in body.ExceptionRegions)
        {
            // The catch type is nil for finally, fault and filter regions, and Add ignores nil.
            Add(used, region.CatchType);
        }

        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short value = il.ReadByte();
            if (value == 0xFE)
            {
                // FE announces a two-byte opcode. With 01 next, 0xFE00 | 0x01 is 65025, which
                // wraps to -511 and so matches the signed key in Operands.
                value = unchecked((short)(0xFE00 | il.ReadByte()));
            }

            switch (Operands[value])
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    Add(used, MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineSig:
                    il.ReadInt32();
                    break;
                case OperandType.InlineSwitch:
                    // The count is read before the offset moves past the targets (+= would read the offset first).
                    var targets = il.ReadInt32();
                    // Each target is a four-byte offset: a switch with 3 targets skips 12 bytes
                    // after its count.
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                // What remains is four bytes wide: long branch targets, int and float constants,
                // and string tokens, which name no type.
                default:
                    il.Offset += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// Kinds without a case add nothing; that includes type references, which is how types from
    /// other assemblies drop out.
    /// </summary>
    private void Add(HashSet<TypeDefinitionHandle> used, EntityHandle handle)
    {
        if (handle.IsNil)
        {
            return;
        }

        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                used.Add((TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                used.UnionWith(reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null));
                break;
            case HandleKind.MethodDefinition:
                used.Add(reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                used.Add(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                // The parent carries the type arguments: for a call on List<Foo> it is a type
                // specification that decodes to Foo, while the member's own signature mentions
                // only the type parameter.
                Add(used, member.Parent);
                if (member.GetKind() == MemberReferenceKind.Method)
                {
                    AddSignature(used, member.DecodeMethodSignature(this, null));
                }
                else
                {
                    used.UnionWith(member.DecodeFieldSignature(this, null));
                }

                break;
            case HandleKind.MethodSpecification:
                var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                // For Foo.Bar<Baz>() the method gives Foo and the type argument below gives Baz.
                Add(used, instantiation.Method);
                foreach (var argument in instantiation.DecodeSignature(this, null))
                {
                    used.UnionWith(argument);
                }

                break;
            case HandleKind.GenericParameterConstraint:
                Add(used, reader.GetGenericParameterConstraint((GenericParameterConstraintHandle)handle).Type);
                break;
        }
    }

    private static void AddSignature(HashSet<TypeDefinitionHandle> used, MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature)
    {
        used.UnionWith(signature.ReturnType);
        foreach (var parameter in signature.ParameterTypes)
        {
            used.UnionWith(parameter);
        }
    }

    private void AddGenericConstraints(HashSet<TypeDefinitionHandle> used, GenericParameterHandleCollection parameters)
    {
        foreach (var p in parameters)
        {
            foreach (var c in reader.GetGenericParameter(p).GetConstraints())
            {
                Add(used, reader.GetGenericParameterConstraint(c).Type);
            }
        }
    }

    private void AddAttributes(HashSet<TypeDefinitionHandle> used, CustomAttributeHandleCollection attributes)
    {
        foreach (var a in attributes)
        {
            // An attribute is known by its constructor; Add turns that into the declaring type
            // when the attribute is defined in this module.
            Add(used, reader.GetCustomAttribute(a).Constructor);
        }
    }

    /// <summary>
    /// Must be an empty array, not a default one, which would throw when enumerated or merged.
    /// </summary>
    private static readonly ImmutableArray<TypeDefinitionHandle> None = [];

    public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];

    public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind) => None;

    public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader metadata, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        metadata.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;

    public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

    public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;

    public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

    public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

    public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

    /// <summary>
    /// Dictionary&lt;Foo, List&lt;Bar&gt;&gt; gives Foo and Bar: the outer type adds nothing and
    /// each argument has already been decoded. Repeats do no harm, as results end up in a set.
    /// </summary>
    public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
        typeArguments.Aggregate(genericType, (all, argument) => all.AddRange(argument));

    public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;

    public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;

    public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
        signature.ParameterTypes.Aggregate(signature.ReturnType, (all, parameter) => all.AddRange(parameter));

    /// <summary>
    /// Only the underlying type counts; a modifier such as the one marking a volatile field is
    /// dropped.
    /// </summary>
    public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
}
