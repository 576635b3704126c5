using System.Numerics;
using Courtspin;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>Courts the benchmarks play on: the real main scene, booted headless with a shaped record.</summary>
public static class Courts
{
    public const float FRAME = 1f / 60f;
    /// <summary>Shooters of a full court: every seat of the three platforms.</summary>
    public const int FULL = 36;

    /// <summary>Seats of the three platforms, inner to outer.</summary>
    private static readonly int[] SEATS = { 8, 12, 16 };

    /// <summary>
    /// A court with <paramref name="shooters"/> shooters of mixed levels (as many platforms open as
    /// they need), booted and played for <paramref name="warmSeconds"/> of game time.
    /// </summary>
    public static GameHost WithShooters(int shooters, int seed = 7, float warmSeconds = 20f)
    {
        if (shooters < 1 || shooters > FULL) throw new ArgumentOutOfRangeException(nameof(shooters), "1 to 36 shooters fit the three platforms");
        GameStatics.Reset();
        int platforms = 1, seats = SEATS[0];
        while (seats < shooters) seats += SEATS[platforms++];
        User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = platforms;
        User.Data.MoneyDict = MixedLevels(shooters);
        var host = GameApp.CreateHost(new GameOptions { InMemoryStore = true, Seed = seed });
        GameApp.BootMainScene(host);
        host.RunSeconds(warmSeconds, FRAME);
        return host;
    }

    /// <summary>Shooters per level 1–6 in the proportions of a full court (12, 8, 6, 4, 4, 2 of 36).</summary>
    public static Dictionary<int, int> MixedLevels(int shooters)
    {
        int[] full = { 12, 8, 6, 4, 4, 2 };
        var dict = new Dictionary<int, int>();
        int given = 0;
        for (int level = 1; level <= 6; level++)
        {
            int n = shooters * full[level - 1] / FULL;
            dict[level] = n;
            given += n;
        }
        dict[1] += shooters - given;
        return dict;
    }
}

/// <summary>
/// Keeps a number of balls in the air over the court, as a far busier court than the game allows
/// would: while fewer balls are in the air (thrown by a shooter or by the storm, flying to the hoop
/// or dropping from it, not yet back in the pool), pooled balls are thrown from random points around
/// the platforms through the game's own <see cref="Ball.Shoot"/>. They fly, score and drop like any
/// other. Throws are spread evenly over a ball's time in the air (half a second of flight, 0.7 s of
/// drop), as shooters' throws are, so the balls do not reach the hoop in waves.
/// </summary>
public sealed class BallStorm
{
    private const float SECONDS_IN_AIR = 1.2f;

    private readonly GameHost _host;
    private readonly Random _random;
    private readonly int _target;
    private readonly float _throwsPerFrame;
    private float _owed;

    public BallStorm(GameHost host, int ballsInAir, int seed = 5)
    {
        _host = host;
        _target = ballsInAir;
        _random = new Random(seed);
        _throwsPerFrame = ballsInAir / (SECONDS_IN_AIR * 60f);
    }

    /// <summary>Balls currently in the air (active and not held in a hand).</summary>
    public int InAir
    {
        get
        {
            var pool = GameSceneManager.Inst.CurrentStageObject.BallList;
            int n = 0;
            for (int i = 0; i < pool.Count; i++)
                if (pool[i].Active && pool[i].Transform.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Tops the balls in the air up to the target, then runs one frame.</summary>
    public void Frame()
    {
        _host.MakeCurrent();
        var stage = GameSceneManager.Inst.CurrentStageObject;
        _owed = MathF.Min(_owed + _throwsPerFrame, MathF.Max(1f, _throwsPerFrame));
        int missing = Math.Min(_target - InAir, (int)_owed);
        if (missing > 0) _owed -= missing;
        var pool = stage.BallList;
        for (int i = 0; i < pool.Count && missing > 0; i++)
        {
            var ball = pool[i];
            if (ball.Active) continue;
            Throw(ball);
            missing--;
        }
        // The pool grows (as in the game) only when every ball is busy.
        while (missing-- > 0) Throw(stage.GenerateNewBall());
        _host.Frame(Courts.FRAME);
    }

    private void Throw(Ball ball)
    {
        float angle = (float)(_random.NextDouble() * Math.PI * 2);
        float radius = 2f + (float)_random.NextDouble() * 3.2f;
        float height = 0.5f + (float)_random.NextDouble() * 1.5f;
        ball.Init(1 + _random.Next(6));
        ball.Transform.LocalScale = Vector3.One;
        ball.Transform.Position = new Vector3(radius * MathF.Cos(angle), height, radius * MathF.Sin(angle));
        ball.Shoot();
    }
}
