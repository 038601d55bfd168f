using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace NLayerPatch;

/// <summary>
/// Three faults of NLayer 3.0.1's layer III decoder, found by decoding lame's files against a
/// reference decoder, mended in its code. Each patch first checks that the code around it is
/// exactly what it was made for, and fails the build otherwise: a new package version must be
/// looked at again, not patched blindly.
/// </summary>
internal static class Layer3Patch
{
    private const string DecoderType = "NLayer.Decoder.LayerIIIDecoder";

    public static void Apply(ModuleDefinition module)
    {
        var decoder = module.GetType(DecoderType) ?? throw new PatchException($"{DecoderType} not found");
        ShortBlockRegion0(decoder);
        LastShortBandWindows(decoder);
        TopBandAt24kHz(decoder);
    }

    /// <summary>
    /// A short-block granule's first Huffman region ends after three scale-factor bands of its
    /// three windows. The library has that as the constant 36, right for every rate but 8 kHz,
    /// whose short bands are twice as wide (72): there lines 36 to 71 were read with the second
    /// region's table and the granule decoded wrong. The end now comes from the rate's short-band
    /// table. Mixed blocks keep the library's 36: lame never writes them and no reference file
    /// says what a mixed block at 8 kHz needs.
    /// </summary>
    private static void ShortBlockRegion0(TypeDefinition decoder)
    {
        var method = Method(decoder, "ReadSamples");
        var (gr, ch) = (Parameter(method, "gr"), Parameter(method, "ch"));
        var shortBands = Field(decoder, "_sfBandIndexS");
        var mixed = Field(decoder, "_mixedBlockFlag");
        var body = method.Body;
        body.SimplifyMacros();
        // The 36 stored right after the test for block type 2.
        var region0 = Single(body, i => IsInt(i, 36) && i.Previous?.OpCode == OpCodes.Bne_Un && i.Previous.Previous is { } two && IsInt(two, 2)
                                        && i.Next?.OpCode == OpCodes.Stloc, "the short-block region end 36 in ReadSamples");
        var store = region0.Next;

        // region0 = _mixedBlockFlag[gr][ch] ? 36 : _sfBandIndexS[3] * 3; the first new instruction
        // takes the place of the old one, so any jump to it still lands at the start.
        var il = body.GetILProcessor();
        var keep = il.Create(OpCodes.Ldc_I4, 36);
        region0.OpCode = OpCodes.Ldarg_0;
        region0.Operand = null;
        Instruction[] code =
        [
            il.Create(OpCodes.Ldfld, mixed), il.Create(OpCodes.Ldarg, gr), il.Create(OpCodes.Ldelem_Ref),
            il.Create(OpCodes.Ldarg, ch), il.Create(OpCodes.Ldelem_U1), il.Create(OpCodes.Brtrue, keep),
            il.Create(OpCodes.Ldarg_0), il.Create(OpCodes.Ldfld, shortBands), il.Create(OpCodes.Ldc_I4, 3),
            il.Create(OpCodes.Ldelem_I4), il.Create(OpCodes.Ldc_I4, 3), il.Create(OpCodes.Mul),
            il.Create(OpCodes.Br, store), keep,
        ];
        var after = region0;
        foreach (var instruction in code)
        {
            il.InsertAfter(after, instruction);
            after = instruction;
        }
        body.OptimizeMacros();
    }

    /// <summary>
    /// The table of which window each short-block line belongs to is filled for 12 of the 13
    /// scale-factor bands, so the top band of the second and third window took the first window's
    /// gain: every short-block granule with per-window gains (VBR and ABR files at transients)
    /// decoded wrong, an audible click. The loop now runs over all 13 bands (3 × 192 lines, the
    /// table's length).
    /// </summary>
    private static void LastShortBandWindows(TypeDefinition decoder)
    {
        var method = Method(decoder, "PrepTables");
        var body = method.Body;
        body.SimplifyMacros();
        Single(body, i => i.OpCode == OpCodes.Stelem_I1 && i.Previous?.Previous?.Previous?.Previous is { OpCode.Code: Code.Ldfld } load
                          && ((FieldReference)load.Operand).Name == "_cbwLookupS", "the window table's fill in PrepTables");
        var bands = Single(body, i => IsInt(i, 12) && i.Next?.OpCode == OpCodes.Blt, "the band count 12 of PrepTables' window loop");
        bands.Operand = 13;
        body.OptimizeMacros();
    }

    /// <summary>
    /// The 24 kHz long-block band table has 330 where the standard has 332 as the start of band
    /// 18. The static constructor fills the table from constant data; one more store after that
    /// sets the right value.
    /// </summary>
    private static void TopBandAt24kHz(TypeDefinition decoder)
    {
        var method = decoder.Methods.SingleOrDefault(m => m.IsConstructor && m.IsStatic) ?? throw new PatchException($"{DecoderType} has no static constructor");
        var table = Field(decoder, "_sfBandIndexLTable");
        var body = method.Body;
        body.SimplifyMacros();
        var stored = Single(body, i => i.OpCode == OpCodes.Stsfld && i.Operand == table, "the store of the long-block band tables");
        // The calls that fill the nine rates' rows, between the previous static field and this one.
        var fills = new List<Instruction>();
        for (var i = stored.Previous; i != null && i.OpCode != OpCodes.Stsfld; i = i.Previous)
            if (i.OpCode == OpCodes.Call && i.Operand is MethodReference { Name: "InitializeArray" })
                fills.Insert(0, i);
        if (fills.Count != 9)
            throw new PatchException($"the long-block band tables have {fills.Count} rows, not 9");
        var fill24k = fills[4];
        if (fill24k.Previous is not { OpCode.Code: Code.Ldtoken, Operand: FieldDefinition { InitialValue: { Length: 23 * 4 } data } }
            || BitConverter.ToInt32(data, 18 * 4) != 330)
            throw new PatchException("the 24 kHz long-block band table is not the one with 330 at band 18");

        var il = body.GetILProcessor();
        Instruction[] code = [il.Create(OpCodes.Dup), il.Create(OpCodes.Ldc_I4, 18), il.Create(OpCodes.Ldc_I4, 332), il.Create(OpCodes.Stelem_I4)];
        var after = fill24k;
        foreach (var instruction in code)
        {
            il.InsertAfter(after, instruction);
            after = instruction;
        }
        body.OptimizeMacros();
    }

    private static MethodDefinition Method(TypeDefinition type, string name) =>
        type.Methods.SingleOrDefault(m => m.Name == name && m.HasBody) ?? throw new PatchException($"{type.FullName}.{name} not found");

    private static FieldDefinition Field(TypeDefinition type, string name) =>
        type.Fields.SingleOrDefault(f => f.Name == name) ?? throw new PatchException($"{type.FullName}.{name} not found");

    private static ParameterDefinition Parameter(MethodDefinition method, string name) =>
        method.Parameters.SingleOrDefault(p => p.Name == name && p.ParameterType.MetadataType == MetadataType.Int32)
        ?? throw new PatchException($"{method.Name} has no int parameter {name}");

    private static Instruction Single(MethodBody body, Func<Instruction, bool> match, string what)
    {
        var found = body.Instructions.Where(match).ToList();
        return found.Count == 1 ? found[0] : throw new PatchException($"{what}: found {found.Count} times, expected once");
    }

    private static bool IsInt(Instruction instruction, int value) =>
        instruction.OpCode == OpCodes.Ldc_I4 && instruction.Operand is int v && v == value;
}
