using System.Numerics;
using Courtspin.Engine;

public partial class Util
{
    /// <summary>
    /// Moves one object to a position over a time with an easing. A new move replaces the running one at
    /// once, starting from wherever the object is. A move to the target of the previous move is ignored,
    /// even when that move was stopped half way (and so is a first move to the origin).
    /// </summary>
    public sealed class MoveAnimator
    {
        private readonly FuncAnimatorManager _funcAnimatorManager;
        private Vector3 _startPos;
        private Vector3 _endPos;
        private readonly SceneObject _gameObj;

        public MoveAnimator(SceneObject gameObj, Component host)
        {
            ArgumentNullException.ThrowIfNull(gameObj);
            _gameObj = gameObj;
            _funcAnimatorManager = new FuncAnimatorManager(host);
        }

        /// <summary>Moves the world position to <paramref name="pos"/> over <paramref name="time"/> seconds; no easing is linear.</summary>
        public void MovePos(Vector3 pos, float time, Func<float, float>? easing = null) => Move(pos, time, easing, local: false);

        /// <summary>Moves the local position to <paramref name="pos"/> over <paramref name="time"/> seconds.</summary>
        public void MoveLocalPos(Vector3 pos, float time, Func<float, float>? easing = null) => Move(pos, time, easing, local: true);

        /// <summary>Stops the running move where it is.</summary>
        public void Stop() => _funcAnimatorManager.Stop();

        private void Move(Vector3 pos, float time, Func<float, float>? easing, bool local)
        {
            if (pos == _endPos) return;
            var t = _gameObj.Transform;
            _startPos = local ? t.LocalPosition : t.Position;
            _endPos = pos;
            _funcAnimatorManager.Start(r =>
            {
                if (_gameObj.IsDestroyed) return;
                float e = Math.Clamp(easing?.Invoke(r) ?? r, 0f, 1f);
                var p = _startPos + (_endPos - _startPos) * e;
                if (local) t.LocalPosition = p;
                else t.Position = p;
            }, time);
        }
    }
}
