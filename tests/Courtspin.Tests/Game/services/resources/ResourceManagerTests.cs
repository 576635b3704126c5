/*
 * Runs ResourceManager on a small asset folder made for each test and checks loading, the cache
 * and the typed getters. Loads are routines that need host frames to finish, except sprite sheets,
 * which finish in their first step. Getters read the cache: a path that was not loaded throws,
 * while a cached asset of another kind gives null.
 */
using Courtspin.Engine;
using Xunit;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

public class ResourceManagerTests : GameProcessTest
{
    private readonly string _root = Directory.CreateTempSubdirectory("courtspin-res").FullName;
    private readonly GameHost _host;
    private readonly ResourceManager _rm;

    /// <summary>
    /// Files are written before the host is created on the same folder. With just these four files
    /// there, the game data check is switched off, and a scene is loaded before the manager's
    /// object is made.
    /// </summary>
    public ResourceManagerTests()
    {
        Write("MasterData/mst_income.csv", "level,price\n1,10\n2,25\n");
        Write("ui/icons.atlas.json", """{ "Sprites": [ { "Name": "coin" }, { "Name": "gear" }, { "Name": "coin", "Tint": "#FF0000" } ] }""");
        Write("ui/lock.sprite.json", """{ "Name": "lock" }""");
        Write("prefabs/box.prefab.json", """{ "name": "Box", "components": [ { "type": "UIRect" } ] }""");
        _host = CreateHost(new GameOptions { InMemoryStore = true, AssetsRoot = _root, CheckGameData = false });
        _host.Scenes.Register("T", _ => { });
        _host.Scenes.LoadSceneNow("T");
        _rm = new SceneObject("Resources").AddComponent<ResourceManager>();
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Starts the load and runs a few frames, which is enough for these small files to reach the
    /// cache.
    /// </summary>
    private void Run(System.Collections.IEnumerator routine, int frames = 3)
    {
        _rm.StartRoutine(routine);
        _host.RunFrames(frames);
    }

    [Fact]
    public void LoadsAreAsynchronousAndGettersReadTheCacheByKind()
    {
        _rm.StartRoutine(_rm.LoadTextAsync("MasterData/mst_income"));
        // Starting the routine alone must not fill the cache; the result comes with the frames
        // below.
        Assert.False(_rm.IsCached("MasterData/mst_income"));
        _host.RunFrames(2);

        // Paths are given without extension: "MasterData/mst_income" finds the .csv file.
        Assert.StartsWith("level,price", _rm.GetTextAsset("MasterData/mst_income")!.Text);
        using var reader = _rm.GetStringReader("MasterData/mst_income")!;
        Assert.Equal("level,price", reader.ReadLine());
        // The path is known but holds text, so the sprite getter gives null and does not throw.
        Assert.Null(_rm.GetSprite("MasterData/mst_income"));

        Run(_rm.LoadSpriteAsync("ui/lock"));
        Assert.Equal("lock", _rm.GetSprite("ui/lock")!.Name);
        Assert.Null(_rm.GetTextAsset("ui/lock"));

        Run(_rm.LoadAsync("prefabs/box"));
        Assert.NotNull(_rm.GetObjectTemplate<UIRect>("prefabs/box"));
        Assert.Equal("Box", _rm.GetObjectTemplate("prefabs/box")!.Name);

        // Asked for as a sprite, a text file is cached as nothing.
        Run(_rm.LoadSpriteAsync("MasterData/mst_income.csv"));
        // The entry exists with a null value, so IsCached being true does not promise a usable
        // asset.
        Assert.True(_rm.IsCached("MasterData/mst_income.csv"));
        Assert.Null(_rm.GetAsset<object>("MasterData/mst_income.csv"));
    }

    /// <summary>
    /// A load that finds no file adds no entry, so both getters throw as if the path had never been
    /// asked for.
    /// </summary>
    [Fact]
    public void MissingResourcesCacheNothingAndGettersFailForUnknownPaths()
    {
        bool exists = false;
        Run(_rm.LoadAsync("nothing/here"));
        _rm.StartRoutine(Exist());
        _host.RunFrames(5);
        Assert.False(exists);
        Assert.Throws<KeyNotFoundException>(() => _rm.GetAsset<object>("nothing/here"));
        Assert.Throws<KeyNotFoundException>(() => _rm.GetSpriteAtlas("nothing/here"));

        System.Collections.IEnumerator Exist()
        {
            // The flag below is set only if the outer routine gets past this yield, which a
            // missing resource must prevent.
            yield return _rm.ExistAsync("nothing/here");
            exists = true;
        }
    }

    [Fact]
    public void SpriteSheetsLoadAtOnceAndFindTheFirstSpriteOfAName()
    {
        var routine = _rm.LoadSpriteAtlasAsync("ui/icons");
        // False on the first MoveNext means the routine has already ended, so the sheet is cached
        // without a single frame.
        Assert.False(routine.MoveNext());
        var atlas = _rm.GetSpriteAtlas("ui/icons");
        Assert.Same(atlas, _rm.GetAsset<SpriteAtlas>("ui/icons"));
        Assert.Equal(new[] { "coin", "gear", "coin" }, atlas.Sprites.Select(s => s.Name));
        // The sheet has two sprites named "coin". The first has no tint and loads as white, so
        // getting white and not the red one proves that the first wins.
        Assert.Equal(ColorF.White, atlas.GetSprite("coin")!.Tint);
        // Names are matched with case.
        Assert.Null(atlas.GetSprite("Coin"));

        var copy = new SpriteAtlas(atlas.Sprites.ToArray());
        Assert.Same(atlas.Sprites[1], copy.GetSprite("gear"));

        _rm.Remove("ui/icons");
        Assert.Throws<KeyNotFoundException>(() => _rm.GetSpriteAtlas("ui/icons"));
        Run(_rm.LoadTextAsync("MasterData/mst_income"));
        _rm.RemoveAll();
        Assert.False(_rm.IsCached("MasterData/mst_income"));
    }

    public override void Dispose()
    {
        // The base is disposed first, so the folder is deleted after the fixture has been torn
        // down.
        base.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
