/*
 * Exercises the asset database with small JSON and text files: prefab templates and their copies,
 * nested prefabs, scene files, field conversion, error messages, caching, path checks and deferred
 * loading. A test writes its files first, then goes through Load, Instantiate, LoadSceneNow or
 * BuildScene and inspects what was built. The base class gives each test its own host and temp
 * folder, so no cached asset or file carries over. JSON keys are matched to the field names of the
 * Fx types, so renaming a field there means changing the JSON and the expected messages here.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Assets;

public sealed class AssetDatabaseTests : AssetHostTest
{
    /// <summary>
    /// The template test reads these values back as R 1, G 0 and Gloss 0.75, so a change here must
    /// be made there too.
    /// </summary>
    private const string RED = """{ "Name": "red", "Color": "#FF0000", "Gloss": 0.75 }""";

    /// <summary>
    /// Every ref is a path from the prefab's root, with "." for the root itself. The field's type
    /// decides what a ref yields: Body/ArmR/Hand gives a Transform, Body a SceneObject, and
    /// Body/ArmR its FxSpinner. "component" names the type to take for the interface field. FxTwin
    /// exists in two namespaces, so it is written with its full name. The text also depends on the
    /// reader accepting // comments and trailing commas.
    /// </summary>
    private const string ROBOT = """
        // Refs on the root point forward at children that come later in the file.
        {
          "name": "Robot",
          "components": [
            { "type": "FxRig",
              "Hand": { "ref": "Body/ArmR/Hand" },
              "Body": { "ref": "Body" },
              "Spinner": { "ref": "Body/ArmR" },
              "Marker": { "ref": "Body", "component": "FxMarker" },
              "Base": { "ref": "Body/ArmR" },
              "Self": { "ref": "." },
              "Path": [ { "ref": "Body" }, { "ref": "Body/ArmR/Hand" } ],
              "Mat": { "asset": "materials/red.material.json" },
            },
            { "type": "Courtspin.Tests.Engine.Assets.TwinA.FxTwin", "enabled": false },
          ],
          "children": [
            { "name": "Body", "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "type": "FxMarker" } ],
              "children": [
                { "name": "ArmR", "position": [0.5, 0, 0], "scale": [1, 2, 3],
                  "components": [ { "type": "FxSpinner", "Speed": 2.5 } ],
                  "children": [ { "name": "Hand", "tag": "Grip", "layer": 3 } ] },
              ] },
          ],
        }
        """;

    [Fact]
    public void Template_IsBuiltOutsideScenes_AndEachCopyGetsItsOwnReferences()
    {
        // The prefab refers to this material, so both files must be in place before the prefab is
        // loaded.
        Write("materials/red.material.json", RED);
        Write("prefabs/robot.prefab.json", ROBOT);

        var template = Assets.Load<SceneObject>("prefabs/robot.prefab.json");
        Assert.True(template.IsTemplate);
        // A second load of the same path returns the cached template instead of building another.
        Assert.Same(template, Assets.Load<SceneObject>("prefabs/robot.prefab.json"));
        // Loading a prefab as a component type returns that component from the template's root; it
        // does not build a second object.
        var templateRig = Assets.Load<FxRig>("prefabs/robot.prefab.json");
        Assert.Same(template.GetComponent<FxRig>(), templateRig);
        // Building a template does not run Awake, so wake-up code in a component cannot be relied
        // on to have prepared a template.
        Assert.Equal(0, templateRig.AwakeCount);
        Assert.False(template.GetComponent<Courtspin.Tests.Engine.Assets.TwinA.FxTwin>()!.Enabled);

        var body = template.Transform.Find("Body")!;
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        // The single number 2 in the file is spread over all three axes, while ArmR below gives
        // each axis its own scale.
        Assert.Equal(new Vector3(2, 2, 2), body.LocalScale);
        // A dot product close to 1 means the same rotation within rounding error, which an exact
        // comparison would not tolerate.
        Assert.True(Quaternion.Dot(MathEx.FromEuler(0, 90, 0), body.LocalRotation) > 0.99999f);
        var arm = template.Transform.Find("Body/ArmR")!;
        Assert.Equal(new Vector3(1, 2, 3), arm.LocalScale);
        var hand = template.Transform.Find("Body/ArmR/Hand")!;
        Assert.Equal(("Grip", 3), (hand.SceneObject.Tag, hand.SceneObject.Layer));

        // Two copies are needed: one alone could not show that references and lists are separate
        // between copies as well as from the template.
        var a = Assets.Instantiate("prefabs/robot.prefab.json");
        var b = Assets.Instantiate("prefabs/robot.prefab.json");
        foreach (var copy in new[] { a, b })
        {
            var rig = copy.GetComponent<FxRig>()!;
            Assert.False(copy.IsTemplate);
            Assert.Equal(1, rig.AwakeCount);
            // References within the prefab must point into the copy. If they were carried over
            // unchanged, both copies would drive the template's objects.
            Assert.Same(copy.Transform.Find("Body/ArmR/Hand"), rig.Hand);
            Assert.Same(copy.Transform.Find("Body")!.SceneObject, rig.Body);
            Assert.Same(copy.Transform.Find("Body/ArmR")!.SceneObject.GetComponent<FxSpinner>(), rig.Spinner);
            // ArmR's only component is an FxSpinner, which also fits a field of the abstract type
            // FxBase, so both fields hold the same instance.
            Assert.Same(rig.Spinner, rig.Base);
            Assert.Same(copy.Transform.Find("Body")!.SceneObject.GetComponent<FxMarker>(), rig.Marker);
            Assert.Same(rig, rig.Self);
            // References inside a list are redirected too, and keep their order: Body first, then
            // Hand.
            Assert.Equal(new List<Transform> { rig.Body!.Transform, rig.Hand! }, rig.Path);
            // Assets outside the template are shared, not copied.
            Assert.Same(templateRig.Mat, rig.Mat);
        }
        Assert.Equal((1f, 0f, 0.75f), (templateRig.Mat!.Color.R, templateRig.Mat.Color.G, templateRig.Mat.Gloss));
        // The list object itself must be copied; a shared one would let a change to one copy's
        // Path show up in the other.
        Assert.NotSame(a.GetComponent<FxRig>()!.Path, b.GetComponent<FxRig>()!.Path);

        // Writes through one copy's reference, then checks that the other copy and the template
        // still have the authored 2.5.
        a.GetComponent<FxRig>()!.Spinner!.Speed = 9;
        Assert.Equal(2.5f, b.GetComponent<FxRig>()!.Spinner!.Speed);
        Assert.Equal(2.5f, templateRig.Spinner!.Speed);
        // Checked again at the end, since instantiating copies could have woken the template by
        // mistake.
        Assert.Equal(0, templateRig.AwakeCount);
    }

    [Fact]
    public void NestedPrefab_OverridesPlacementAndAddsComponentsAndChildren()
    {
        Write("prefabs/ball.prefab.json", """
            { "name": "Ball", "position": [0, 1, 0], "scale": 0.5,
              "components": [ { "type": "FxSpinner", "Speed": 3 } ],
              "children": [ { "name": "Shadow" } ] }
            """);
        // MatchBall overrides the ball's name, position and active flag, leaves its scale alone,
        // and adds an FxRig and a child. Its refs start from the Court root, not from the ball:
        // "MatchBall/Shadow" reaches a child that came with the nested prefab, and "Spare" a
        // sibling listed later. The second ball overrides nothing.
        Write("prefabs/court.prefab.json", """
            { "name": "Court",
              "components": [ { "type": "FxRig", "SpawnTemplate": { "asset": "prefabs/ball.prefab.json" } } ],
              "children": [
                { "prefab": "prefabs/ball.prefab.json", "name": "MatchBall", "position": [1, 2, 3], "active": false,
                  "components": [ { "type": "FxRig", "Hand": { "ref": "MatchBall/Shadow" }, "Body": { "ref": "Spare" } } ],
                  "children": [ { "name": "Extra" } ] },
                { "prefab": "prefabs/ball.prefab.json" },
                { "name": "Spare" },
              ] }
            """);

        var court = Assets.Load<SceneObject>("prefabs/court.prefab.json");
        var ballTemplate = Assets.Load<SceneObject>("prefabs/ball.prefab.json");
        var match = court.Transform.Find("MatchBall")!.SceneObject;
        // The nested ball is a copy; if it were the cached template, the overrides would change
        // every other use of that prefab.
        Assert.NotSame(ballTemplate, match);
        Assert.Equal(new Vector3(1, 2, 3), match.Transform.LocalPosition);
        // The entry sets no scale, so the prefab's 0.5 remains, while position is replaced
        // outright: (1, 2, 3) is not added to the ball's own (0, 1, 0).
        Assert.Equal(new Vector3(0.5f), match.Transform.LocalScale);
        Assert.False(match.ActiveSelf);
        Assert.Equal(3f, match.GetComponent<FxSpinner>()!.Speed);
        // Children from the nested prefab come first and added ones follow, so adding a child does
        // not shift the index of an existing one.
        Assert.Equal(new[] { "Shadow", "Extra" }, Enumerable.Range(0, match.Transform.ChildCount).Select(i => match.Transform.GetChild(i).Name));
        var rig = match.GetComponent<FxRig>()!;
        Assert.Same(match.Transform.Find("Shadow"), rig.Hand);
        Assert.Same(court.Transform.Find("Spare")!.SceneObject, rig.Body);
        // A copy without overrides keeps the template's name and placement.
        var plain = court.Transform.GetChild(1);
        Assert.Equal(("Ball", new Vector3(0, 1, 0)), (plain.Name, plain.LocalPosition));
        // The nested template itself is left as it was.
        Assert.Equal(("Ball", true, 1), (ballTemplate.Name, ballTemplate.ActiveSelf, ballTemplate.Transform.ChildCount));

        // A template field holds the other template; copies share it rather than copying it.
        var spawn = court.GetComponent<FxRig>()!.SpawnTemplate!;
        Assert.Same(ballTemplate.GetComponent<FxSpinner>(), spawn);
        var live = Assets.Instantiate("prefabs/court.prefab.json");
        Assert.Same(spawn, live.GetComponent<FxRig>()!.SpawnTemplate);
        var liveMatch = live.Transform.Find("MatchBall")!;
        // The inactive flag set in the nested entry carries through to the live copy.
        Assert.False(liveMatch.SceneObject.ActiveInHierarchy);
        // References are redirected on an inactive object as well, so it is complete before anyone
        // activates it.
        Assert.Same(liveMatch.Find("Shadow"), liveMatch.SceneObject.GetComponent<FxRig>()!.Hand);
    }

    [Fact]
    public void SceneFile_BuildsRootsBeforeAnyAwake_AndAppliesRenderSettings()
    {
        Write("materials/dusk.sky.json", """{ "Name": "dusk", "Top": "#102030", "Horizon": [1, 0.5, 0.25] }""");
        Write("prefabs/ball.prefab.json", """{ "name": "Ball", "components": [ { "type": "FxSpinner" } ] }""");
        // Rig comes first but refers to Player and Ball, which are listed after it, so refs can be
        // resolved only once all three roots exist. The ball entry has no name and takes "Ball"
        // from its prefab, which is also the name the ref uses.
        Write("scenes/level.scene.json", """
            {
              "objects": [
                { "name": "Rig", "components": [ { "type": "FxRig",
                    "Hand": { "ref": "Player/Hand" }, "Spinner": { "ref": "Ball" } } ] },
                { "name": "Player", "position": [0, 0, -2], "children": [ { "name": "Hand" } ] },
                { "prefab": "prefabs/ball.prefab.json" },
              ],
              "render": { "sky": { "asset": "materials/dusk.sky.json" }, "ambient": "#336699" },
            }
            """);
        // Ties a scene name to its file, so that the load below can ask for the scene by name.
        Assets.RegisterScene("Level", "scenes/level.scene.json");

        var scene = Host.Scenes.LoadSceneNow("Level");

        Assert.Equal(new[] { "Rig", "Player", "Ball" }, scene.Roots.Select(r => r.Name));
        var rig = scene.Find("Rig")!.GetComponent<FxRig>()!;
        Assert.Equal(1, rig.AwakeCount);
        // All three roots were already in the scene when Awake ran on the first one, so an Awake
        // may look up objects listed later.
        Assert.Equal(3, rig.RootsSeenAtAwake);
        Assert.Same(scene.Find("Player/Hand")!.Transform, rig.Hand);
        // The ref names only the object; the FxSpinner is found on it because of the field's type.
        Assert.Same(scene.Find("Ball")!.GetComponent<FxSpinner>(), rig.Spinner);
        Assert.Equal(new Vector3(0, 0, -2), scene.Find("Player")!.Transform.Position);
        Assert.Equal("dusk", Host.Render.Sky!.Name);
        Assert.Equal(ColorF.Parse("#102030"), Host.Render.Sky.Top);
        // Colours may be given as hex text or as an array of numbers, and this sky file mixes both
        // forms.
        Assert.Equal(new ColorF(1, 0.5f, 0.25f), Host.Render.Sky.Horizon);
        Assert.Equal(ColorF.Parse("#336699"), Host.Render.Ambient);
    }

    [Fact]
    public void BuildScene_OutsideABuilder_WakesTheNewRootsItself()
    {
        Write("scenes/extra.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "FxRig" } ] }, { "name": "B" } ] }""");
        var scene = Host.Scenes.ActiveScene;

        // The scene is already active and no load is in progress, so this call must do the waking.
        // It starts with no roots, hence the expected pair: one Awake, with both A and B present.
        Assets.BuildScene(scene, "scenes/extra.scene.json");

        var rig = scene.Find("A")!.GetComponent<FxRig>()!;
        Assert.Equal((1, 2), (rig.AwakeCount, rig.RootsSeenAtAwake));
        Assert.NotNull(scene.Find("B"));
    }

    [Fact]
    public void SceneFile_WithAnError_LeavesNoHalfBuiltObjects()
    {
        // Fine is valid and stands before the failing entry, so the test shows that objects
        // already built are removed too.
        Write("scenes/bad.scene.json", """
            { "objects": [ { "name": "Fine", "components": [ { "type": "FxRig" } ] },
                           { "name": "Broken", "components": [ { "type": "FxRig", "Hand": { "ref": "Nowhere" } } ] } ] }
            """);
        Assets.RegisterScene("Bad", "scenes/bad.scene.json");

        // Loading through the scene manager wraps the failure; the exception that describes the
        // file is the inner one.
        var e = Assert.Throws<InvalidOperationException>(() => Host.Scenes.LoadSceneNow("Bad"));

        Assert.IsType<InvalidDataException>(e.InnerException);
        Assert.Contains("ref 'Nowhere' does not resolve", e.InnerException!.Message);
        // The scene can still be looked up by name after the failed load, but it has no roots.
        Assert.Empty(Host.Scenes.GetSceneByName("Bad")!.Roots);
    }

    [Fact]
    public void EveryValueKind_IsConvertedToTheFieldType()
    {
        Write("materials/red.material.json", RED);
        // Several values sit at or past a type's limit: 9000000000 needs a long, 4000000000 fits
        // uint but not int, and 255 is the largest byte. Nothing and MaybeMode start out non-null
        // in FxAllKinds, so their nulls must really be written. The root has no name, which a
        // prefab allows.
        Write("prefabs/kinds.prefab.json", """
            { "components": [ {
                "type": "FxAllKinds",
                "I": -42, "F": 1.5, "D": 2.25, "L": 9000000000, "S": -7, "B": 255, "U": 4000000000,
                "Flag": true, "Text": "hi \"there\"", "Nothing": null,
                "Mode": "Run", "ModeByNumber": 2, "Flags": "A, B", "MaybeMode": null, "MaybeInt": 5,
                "V2": [1, 2], "V3": [1, 2, 3], "V4": [1, 2, 3, 4], "Q": [10, 20, 30],
                "Hex": "#FF8000", "HexAlpha": "#00FF0080", "Rgb": [0.1, 0.2, 0.3], "Rgba": [0.1, 0.2, 0.3, 0.4],
                "Ints": [3, 1, 2], "Names": ["a", "b"], "Points": [[1, 0, 0], [0, 1, 0]], "Modes": ["Jump", "Idle"],
                "ByName": { "x": 1, "y": 2 }, "ByIndex": { "7": { "Count": 3 } }, "ByMode": { "Run": 0.5 },
                "Pair": { "A": 4, "B": 0.5 },
                "Wave": { "Count": 2, "Delay": 0.25, "Label": "first", "Offset": [0, 0, 1] },
                "Waves": [ { "Count": 1 }, null ],
                "Mat": { "asset": "materials/red.material.json" },
                "AutoProp": 6.5, "_private": 8,
            } ] }
            """);

        var k = Assets.Load<FxAllKinds>("prefabs/kinds.prefab.json");

        Assert.Equal((-42, 1.5f, 2.25, 9000000000L, (short)-7, (byte)255, 4000000000u), (k.I, k.F, k.D, k.L, k.S, k.B, k.U));
        Assert.Equal((true, "hi \"there\"", (string?)null), (k.Flag, k.Text, k.Nothing));
        // An enum is read from its name or its number, so 2 becomes Jump, and "A, B" combines two
        // flags into one value of 3.
        Assert.Equal((FxMode.Run, FxMode.Jump, FxFlags.A | FxFlags.B, (FxMode?)null, (int?)5), (k.Mode, k.ModeByNumber, k.Flags, k.MaybeMode, k.MaybeInt));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.V2, k.V3, k.V4));
        // Three numbers for a rotation are Euler angles in degrees, not quaternion components.
        Assert.Equal(MathEx.FromEuler(10, 20, 30), k.Q);
        // Hex pairs are divided by 255: FF becomes 1 and 80, which is 128, becomes 128/255.
        Assert.Equal(new ColorF(1, 128 / 255f, 0), k.Hex);
        // In the eight-digit form the last pair is the alpha.
        Assert.Equal(new ColorF(0, 1, 0, 128 / 255f), k.HexAlpha);
        Assert.Equal(new ColorF(0.1f, 0.2f, 0.3f), k.Rgb);
        Assert.Equal(new ColorF(0.1f, 0.2f, 0.3f, 0.4f), k.Rgba);
        Assert.Equal(new[] { 3, 1, 2 }, k.Ints);
        Assert.Equal(new[] { "a", "b" }, k.Names);
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitY }, k.Points);
        Assert.Equal(new[] { FxMode.Jump, FxMode.Idle }, k.Modes);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, k.ByName);
        // JSON keys are text, so "7" is converted to the dictionary's integer key type, just as
        // "Run" becomes an enum key below.
        Assert.Equal(3, k.ByIndex[7].Count);
        Assert.Equal(0.5f, k.ByMode[FxMode.Run]);
        Assert.Equal((4, 0.5f), (k.Pair.A, k.Pair.B));
        Assert.Equal((2, 0.25f, "first", Vector3.UnitZ), (k.Wave!.Count, k.Wave.Delay, k.Wave.Label, k.Wave.Offset));
        Assert.Equal(1, k.Waves[0].Count);
        // A null entry keeps its place in an array of classes and is not dropped.
        Assert.Null(k.Waves[1]);
        // An asset field receives the same cached object that loading the path directly returns.
        Assert.Same(Assets.Load<Material>("materials/red.material.json"), k.Mat);
        // A settable property and a private field are filled in as well, the latter under its
        // exact name with the underscore.
        Assert.Equal((6.5f, 8f), (k.AutoProp, k.Private));
    }

    /// <summary>
    /// Each row pairs a file with the fragments its error message must contain, separated by '|',
    /// so no fragment can hold that character itself. Element places count from zero: in [[1, 2,
    /// 3], [1, "x", 3]] the bad value is at Points[1][1]. Enum names must match in case, and a
    /// quoted number is refused although a bare one in range is accepted.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { Body("""{ "type": "NoSuchThing" }"""), "object 'Robot/Body'|unknown component type 'NoSuchThing'" },
        { Body("""{ "type": "FxTwin" }"""), "ambiguous|Courtspin.Tests.Engine.Assets.TwinA.FxTwin|Courtspin.Tests.Engine.Assets.TwinB.FxTwin" },
        { Body("""{ "type": "FxSpinner", "Sped": 3 }"""), "object 'Robot/Body', component FxSpinner, field 'Sped'|has no field 'Sped'|fields: Speed" },
        { Body("""{ "type": "FxAllKinds", "RunTime": 3 }"""), "field 'RunTime'|run-time state" },
        { Body("""{ "type": "FxAllKinds", "V3": [1, 2] }"""), "field 'V3'|an array of 3 numbers" },
        { Body("""{ "type": "FxAllKinds", "Points": [[1, 2, 3], [1, "x", 3]] }"""), "field 'Points[1][1]'|expected a number" },
        { Body("""{ "type": "FxAllKinds", "I": 1.5 }"""), "field 'I'|does not fit Int32" },
        { Body("""{ "type": "FxAllKinds", "B": 256 }"""), "field 'B'|does not fit Byte" },
        { Body("""{ "type": "FxAllKinds", "Flag": "yes" }"""), "field 'Flag'|expected true or false" },
        { Body("""{ "type": "FxAllKinds", "Mode": "run" }"""), "field 'Mode'|'run' is not a value of FxMode" },
        { Body("""{ "type": "FxAllKinds", "Mode": "1" }"""), "field 'Mode'|'1' is not a value of FxMode" },
        { Body("""{ "type": "FxAllKinds", "ModeByNumber": 9 }"""), "field 'ModeByNumber'|9 is not a value of FxMode" },
        { Body("""{ "type": "FxAllKinds", "Hex": "#GG0000" }"""), "field 'Hex'|not \"#RRGGBB\"" },
        { Body("""{ "type": "FxAllKinds", "Pair": null }"""), "field 'Pair'|null is not a value of FxPair" },
        { Body("""{ "type": "FxAllKinds", "Wave": { "Cnt": 1 } }"""), "field 'Wave'|FxWave has no field 'Cnt'" },
        { Body("""{ "type": "FxAllKinds", "ByIndex": { "seven": {} } }"""), "field 'ByIndex[\"seven\"]'|not an integer" },
        { Body("""{ "type": "FxAllKinds", "Mat": { "asset": "materials/none.json" } }"""), "field 'Mat'|cannot load asset 'materials/none.json'" },
        { Body("""{ "type": "FxAllKinds", "Mat": { "asset": "../up.json" } }"""), "field 'Mat'|must be relative" },
        { Body("""{ "type": "FxRig", "Hand": { "ref": "Body/Nope" } }"""), "component FxRig, field 'Hand'|ref 'Body/Nope' does not resolve" },
        { Body("""{ "type": "FxRig", "Spinner": { "ref": "." } }"""), "field 'Spinner'|object 'Robot' has no FxSpinner component" },
        { Body("""{ "type": "FxRig", "Marker": { "ref": ".", "component": "FxRig" } }"""), "field 'Marker'|FxRig does not fit a field of IFxMarker" },
        { Body("""{ "type": "FxRig", "Hand": "Body" }"""), "field 'Hand'|Transform fields take {\"ref\"" },
        { Body("""{ "type": "FxRig", "Hand": { "ref": "Body", "comp": "X" } }"""), "field 'Hand'|not 'comp'" },
        { Body("""{ "enabled": true }"""), "\"type\"" },
        { """{ "name": "Robot", "childs": [] }""", "object 'Robot'|unknown object key 'childs'" },
        { """{ "name": "Robot", "position": [0, 0] }""", "field 'position'|an array of 3 numbers" },
        { """{ "name": "Robot", "prefab": "prefabs/bad.prefab.json" }""", "cannot copy 'prefabs/bad.prefab.json'|copy of itself" },
        { """{ "name": "Robot", "children": [ { "name": "A" } }""", "not valid JSON|line 1" },
        { """{ "name": "Robot", "name": "Twice" }""", "not valid JSON" },
    };

    /// <summary>
    /// With two dollar signs only the double braces insert the component, and single ones stay as
    /// JSON. The component lands on a child, so messages can be checked for the nested place
    /// 'Robot/Body'.
    /// </summary>
    private static string Body(string component) => $$"""{ "name": "Robot", "children": [ { "name": "Body", "components": [ {{component}} ] } ] }""";

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadObjectDescription_FailsNamingFileAndPlace(string file, string expected)
    {
        // The file name is fixed because one row names this same path to make the prefab a copy of
        // itself.
        Write("prefabs/bad.prefab.json", file);

        var e = Assert.Throws<InvalidDataException>(() => Assets.Load<SceneObject>("prefabs/bad.prefab.json"));

        Assert.StartsWith("prefabs/bad.prefab.json", e.Message);
        // Checks that each fragment is present, but not the order in which they appear.
        foreach (var part in expected.Split('|')) Assert.Contains(part, e.Message);
        // A failed template is not cached: once fixed, the file loads.
        Write("prefabs/bad.prefab.json", """{ "name": "Fixed" }""");
        // Returning "Fixed" shows that the file was read again after the failure, within the same
        // host.
        Assert.Equal("Fixed", Assets.Load<SceneObject>("prefabs/bad.prefab.json").Name);
    }

    [Fact]
    public void SettingsAsset_IsMappedByFieldName_CachedAndDroppedByUnloadUnused()
    {
        Write("materials/red.material.json", RED);
        Write("settings/game.json", """
            { "Speed": 2.5, "Lives": 3, "Mode": "Jump",
              "Waves": [ { "Count": 5, "Delay": 0.5 }, { "Count": 8, "Label": "boss" } ],
              "Look": { "asset": "materials/red.material.json" } }
            """);
        Write("prefabs/ball.prefab.json", """{ "name": "Ball" }""");

        var s = Assets.Load<FxSettings>("settings/game.json");

        // DoubleLives is not in the file. It is 6 because OnAssetLoaded runs after the fields are
        // filled and doubles the 3 lives.
        Assert.Equal((2.5f, 3, FxMode.Jump, 6), (s.Speed, s.Lives, s.Mode, s.DoubleLives));
        // Keys left out of a wave keep the defaults of FxWave: the first has no Label, and the
        // second a Delay of 0.
        Assert.Equal(new[] { (5, 0.5f, ""), (8, 0f, "boss") }, s.Waves.Select(w => (w.Count, w.Delay, w.Label)));
        Assert.Same(Assets.Load<Material>("materials/red.material.json"), s.Look);
        // The path is normalised before the cache lookup, so "./" and a doubled slash still find
        // the same object.
        Assert.Same(s, Assets.Load<FxSettings>("./settings//game.json"));

        var ball = Assets.Load<SceneObject>("prefabs/ball.prefab.json");
        // The two dropped entries are the settings object and the material it refers to. The
        // prefab template stays cached, so a later load returns the same ball, while settings come
        // back as a new object even though s still holds the old one.
        Assert.Equal(2, Assets.UnloadUnused());
        Assert.NotSame(s, Assets.Load<FxSettings>("settings/game.json"));
        Assert.Same(ball, Assets.Load<SceneObject>("prefabs/ball.prefab.json"));

        // A settings asset has no object tree in which a ref could be looked up, so one is an
        // error, reported by file and field with no object named.
        Write("settings/ref.json", """{ "Look": { "ref": "Body" } }""");
        var e = Assert.Throws<InvalidDataException>(() => Assets.Load<FxSettings>("settings/ref.json"));
        Assert.Contains("settings/ref.json, field 'Look'", e.Message);
    }

    [Fact]
    public void TextFiles_LoadAsTextAssetsTextAndBytes()
    {
        Write("data/levels.csv", "id,balls\n1,3\n2,5\n");

        var text = Assets.Load<TextAsset>("data/levels.csv");

        // The asset's name is the file name without folder or extension, and the text keeps its
        // line breaks as written.
        Assert.Equal(("levels", "id,balls\n1,3\n2,5\n"), (text.Name, text.Text));
        Assert.Same(text, Assets.Load<TextAsset>("data/levels.csv"));
        Assert.Equal(text.Text, Assets.LoadText("data/levels.csv"));
        // Compared with the file on disk, so the check holds for the raw bytes and not just for
        // decoded text.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Dir, "data/levels.csv")), Assets.LoadBytes("data/levels.csv"));
        Assert.True(Assets.Exists("data/levels.csv"));
        Assert.False(Assets.Exists("data/missing.csv"));
        Assert.Equal(Path.Combine(Dir, "data", "levels.csv"), Assets.FullPath("data/levels.csv"));
        // A path that is well formed but missing gives FileNotFoundException, unlike the malformed
        // paths in the next test, which give argument errors.
        Assert.Throws<FileNotFoundException>(() => Assets.LoadText("data/missing.csv"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("data/../../outside.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("data\\levels.csv")]
    [InlineData("C:/outside.txt")]
    [InlineData("")]
    public void PathsLeavingTheAssetsFolder_AreRejected(string path)
    {
        // The target really exists beside the assets folder, so a path that escaped would read it
        // and the test would fail.
        File.WriteAllText(Path.Combine(BaseDir, "outside.txt"), "secret");
        Write("data/levels.csv", "x");

        Assert.ThrowsAny<ArgumentException>(() => Assets.LoadText(path));
        // Exists throws for such a path too; returning false would make it look like an ordinary
        // missing file.
        Assert.ThrowsAny<ArgumentException>(() => Assets.Exists(path));
        Assert.ThrowsAny<ArgumentException>(() => Assets.Load<TextAsset>(path));
        Assert.ThrowsAny<ArgumentException>(() => Assets.Instantiate(path));
    }

    [Fact]
    public void LoadAsync_DeliversOnTheNextFrame()
    {
        Write("data/notes.txt", "hello");
        TextAsset? loaded = null;
        Exception? failed = null;

        Assets.LoadAsync<TextAsset>("data/notes.txt", t => loaded = t);
        Assets.LoadAsync<TextAsset>("data/absent.txt", _ => { }, e => failed = e);
        // Neither result arrives during the call, so callers may finish their own setup before the
        // callback runs.
        Assert.Null(loaded);
        // A malformed path is reported at once by an exception, not later through the error
        // callback.
        Assert.Throws<ArgumentException>(() => Assets.LoadAsync<TextAsset>("../x", _ => { }));

        Frames(1);

        Assert.Equal("hello", loaded!.Text);
        // A missing file is found out later and goes to the error callback, so a caller must
        // handle both ways of failing.
        Assert.IsType<FileNotFoundException>(failed);
    }
}
