/*
 * Supplies the host and the component, settings and value types that the asset tests fill from
 * JSON. AssetHostTest makes a temp folder, starts a GameHost on its assets subfolder and loads an
 * empty scene, after which a derived test writes files, loads them and steps frames. The Fx types
 * are mapping targets whose field names and types must agree with that JSON. FxRig and FxSettings
 * also record what happened in their callbacks, so tests can tell when those ran.
 */
using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.Tests.Engine.Assets
{
    /// <summary>A fresh headless host whose assets folder is an empty temp directory the test fills.</summary>
    public abstract class AssetHostTest : IDisposable
    {
        protected const float DT = 1f / 60f;
        /// <summary>Holds <see cref="Dir"/>, so a test may put a file just outside the assets folder.</summary>
        protected readonly string BaseDir;
        protected readonly string Dir;
        protected readonly GameHost Host;

        protected AssetHostTest()
        {
            BaseDir = Path.Combine(Path.GetTempPath(), "courtspin-assets-" + Guid.NewGuid().ToString("N"));
            Dir = Path.Combine(BaseDir, "assets");
            Directory.CreateDirectory(Dir);
            Host = new GameHost(new HostOptions { AssetsRoot = Dir });
            // Gives the host an active scene without objects. The BuildScene test depends on this,
            // as it expects exactly two roots after adding two.
            Host.Scenes.Register("Test", _ => { });
            Host.Scenes.LoadSceneNow("Test");
        }

        protected AssetDatabase Assets => Host.Assets;

        /// <summary>
        /// Creates missing folders and overwrites an existing file, which lets a test replace a bad
        /// file and load it again.
        /// </summary>
        protected void Write(string path, string text)
        {
            var full = Path.Combine(Dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        protected void Frames(int n) => Host.RunFrames(n, DT);

        public virtual void Dispose()
        {
            Host.Dispose();
            // Runs after the host is disposed. If a file is still in use, the folder is left
            // behind and the test does not fail.
            try { Directory.Delete(BaseDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The order matters, because tests also give a mode by number: 2 must remain Jump.
    /// </summary>
    public enum FxMode { Idle, Run, Jump }

    [Flags]
    public enum FxFlags { None = 0, A = 1, B = 2 }

    public struct FxPair
    {
        public int A;
        public float B;
    }

    public sealed class FxWave
    {
        public int Count;
        public float Delay;
        public string Label = "";
        public Vector3 Offset;
    }

    /// <summary>A plain settings asset.</summary>
    public sealed class FxSettings : IAssetLoadCallback
    {
        public float Speed = 1f;
        public int Lives;
        public FxMode Mode;
        public List<FxWave> Waves = new();
        public Material? Look;
        [NonSerialized] public int DoubleLives;
        /// <summary>
        /// Runs once the fields are filled; called any earlier, it would double the default of 0.
        /// </summary>
        public void OnAssetLoaded() => DoubleLives = Lives * 2;
    }

    public interface IFxMarker { }

    public abstract class FxBase : Component { }

    public sealed class FxSpinner : FxBase, IFxMarker
    {
        public float Speed;
    }

    public sealed class FxMarker : Component, IFxMarker { }

    /// <summary>References of every shape, and a record of its wake-up.</summary>
    public sealed class FxRig : Component
    {
        public Transform? Hand;
        public SceneObject? Body;
        public FxSpinner? Spinner;
        public IFxMarker? Marker;
        public FxBase? Base;
        public FxRig? Self;
        public List<Transform> Path = new();
        public FxSpinner? SpawnTemplate;
        public Material? Mat;

        [NonSerialized] public int AwakeCount;
        [NonSerialized] public int RootsSeenAtAwake;

        protected internal override void Awake()
        {
            AwakeCount++;
            // Counts the roots present at wake-up, which shows whether the whole scene was built
            // first; -1 means the object was in no scene.
            RootsSeenAtAwake = SceneObject.Scene?.Roots.Count ?? -1;
        }
    }

    public sealed class FxAllKinds : Component
    {
        public int I;
        public float F;
        public double D;
        public long L;
        public short S;
        public byte B;
        public uint U;
        public bool Flag;
        public string Text = "";
        /// <summary>
        /// Starts non-null, as MaybeMode does, so a test can tell a null that was written from a
        /// field that was skipped.
        /// </summary>
        public string? Nothing = "set";
        public FxMode Mode;
        public FxMode ModeByNumber;
        public FxFlags Flags;
        public FxMode? MaybeMode = FxMode.Jump;
        public int? MaybeInt;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        public Quaternion Q;
        public ColorF Hex;
        public ColorF HexAlpha;
        public ColorF Rgb;
        public ColorF Rgba;
        public int[] Ints = Array.Empty<int>();
        public List<string> Names = new();
        public List<Vector3> Points = new();
        public IReadOnlyList<FxMode> Modes = Array.Empty<FxMode>();
        public Dictionary<string, int> ByName = new();
        public Dictionary<int, FxWave> ByIndex = new();
        public Dictionary<FxMode, float> ByMode = new();
        public FxPair Pair;
        public FxWave? Wave;
        public FxWave[] Waves = Array.Empty<FxWave>();
        public Material? Mat;
        public float AutoProp { get; set; }
        private float _private = 0f;
        /// <summary>
        /// Marked as not serialized, so naming it in a file is an error and not a silent skip.
        /// </summary>
        [NonSerialized] public int RunTime;

        public float Private => _private;
    }
}

namespace Courtspin.Tests.Engine.Assets.TwinA
{
    /// <summary>
    /// Shares its short name with a type in TwinB, so a bare "FxTwin" is ambiguous and files must
    /// use the full name.
    /// </summary>
    public sealed class FxTwin : Component { }
}

namespace Courtspin.Tests.Engine.Assets.TwinB
{
    public sealed class FxTwin : Component { }
}
