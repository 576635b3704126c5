using System.Diagnostics.CodeAnalysis;

// Exceptions to the build's style and banned-API checks, each tied to one symbol: moving a file keeps
// them, and renaming or removing the symbol fails the build (IDE0076) until the entry follows it.

// ---- names the game keeps as its data, scenes and callers spell them (IDE1006) ----
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the record API keeps its given names", Scope = "member", Target = "~M:User.DataUtil`1.load(`0,System.String,System.Boolean)")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the record API keeps its given names", Scope = "member", Target = "~M:User.DataUtil`1.setData(`0,System.String,System.Boolean)")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the record API keeps its given names", Scope = "member", Target = "~M:User.DataUtil`1.save")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the record API keeps its given names", Scope = "member", Target = "~M:User.DataUtil`1.loadInstanceDic``1~System.Collections.Generic.Dictionary{System.Int32,``0}")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the record API keeps its given names, the parameter AllData included", Scope = "member", Target = "~M:User.DataUtil`1.setInstanceDic``1(System.Collections.Generic.Dictionary{System.Int32,``0})")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the log helpers keep their given names", Scope = "member", Target = "~M:Zelkit.Log.LogBase.isDay00~System.Boolean")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the log helpers keep their given names", Scope = "member", Target = "~M:Zelkit.Log.LogBase.isIncludeList``1(System.Collections.Generic.IReadOnlyList{``0},``0)~System.Boolean")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the preload progress keeps its given names", Scope = "member", Target = "~P:AudioManager.loadedNumer")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the preload progress keeps its given names", Scope = "member", Target = "~P:AudioManager.loadedDenom")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the vibrator bridge keeps its given names", Scope = "member", Target = "~P:Zelkit.Utils.AndroidVibrator.vibrator")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the vibrator bridge keeps its given names", Scope = "member", Target = "~M:Zelkit.Utils.AndroidVibrator.isAndroid~System.Boolean")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the timer's saved state keeps its given name", Scope = "type", Target = "~T:Zelkit.Utils.Timer._Params")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "given field name", Scope = "member", Target = "~F:ZelLoadingAnimationController._RT")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "given field name", Scope = "member", Target = "~F:GameSceneManager._INTTime")]

// ---- names the utility library keeps as its callers spell them (IDE1006) ----
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the message's command event keeps its given name", Scope = "member", Target = "~E:Vorlane.Vorkit.Utils.Telegram.onCommand")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the address parser keeps its given names", Scope = "member", Target = "~M:Vorlane.Vorkit.Utils.ResourceURIParser.parseUri(System.String)~System.String[]")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the address parser keeps its given names", Scope = "member", Target = "~M:Vorlane.Vorkit.Utils.ResourceURIParser.getScheme(System.String)~System.String")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the address parser keeps its given names", Scope = "member", Target = "~M:Vorlane.Vorkit.Utils.ResourceURIParser.getAssetBundleName(System.String)~System.String")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the address parser keeps its given names", Scope = "member", Target = "~M:Vorlane.Vorkit.Utils.ResourceURIParser.getAssetName(System.String)~System.String")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the single-touch base keeps its given names", Scope = "member", Target = "~P:TouchBase.TouchInfo.isTouchUI")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the single-touch base keeps its given names", Scope = "member", Target = "~M:TouchBase.screenPixelToCanvasUI(System.Numerics.Vector3)~System.Numerics.Vector3")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the single-touch base keeps its given names", Scope = "member", Target = "~M:TouchBase.modifyStartPos")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the single-touch base keeps its given names", Scope = "member", Target = "~M:TouchBase.init")]

// ---- the game's boundaries to the machine (RS0030, src/BannedSymbols*.txt) ----
[assembly: SuppressMessage("ApiDesign", "RS0030", Justification = "the device clock: the one place of the game that reads the machine's clock", Scope = "type", Target = "~T:Zelkit.Utils.SystemDeviceClock")]

// ---- names the timed routines, easing and text helpers keep as their callers spell them (IDE1006) ----
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the time-out list keeps its given names", Scope = "member", Target = "~M:Util.setTimeout(System.Action,System.Single,System.Boolean)~Util.Timeout")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the time-out list keeps its given names", Scope = "member", Target = "~M:Util.timeoutUpdate(System.Single)")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the time-out list keeps its given names", Scope = "member", Target = "~M:Util.Timeout.update(System.Single)~System.Boolean")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the text helpers keep their given names", Scope = "member", Target = "~M:Util.zerofillText(System.String,System.Int32)~System.String")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the timing log keeps its given names", Scope = "member", Target = "~M:Util.performanceTime(System.String)")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the timing log keeps its given names", Scope = "member", Target = "~M:Util.performanceTimeEnd(System.String)")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the easing functions keep their given names", Scope = "member", Target = "~M:Util.Easing.cubicIn(System.Single)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the easing functions keep their given names", Scope = "member", Target = "~M:Util.Easing.cubicOut(System.Single)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the easing functions keep their given names", Scope = "member", Target = "~M:Util.Easing.cubicInOut(System.Single)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the easing functions keep their given names", Scope = "member", Target = "~M:Util.Easing.quintInOut(System.Single)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the easing functions keep their given names", Scope = "member", Target = "~M:Util.Easing.quartOut(System.Single)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the easing functions keep their given names", Scope = "member", Target = "~M:Util.Easing.quadOut(System.Single)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the easing functions keep their given names", Scope = "member", Target = "~M:Util.Easing.circOut(System.Single)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the easing functions keep their given names", Scope = "member", Target = "~M:Util.Easing.parabola(System.Single)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the screen manager keeps its given names", Scope = "member", Target = "~M:UIManagerBase`1.setUI(`0)~Courtspin.Engine.SceneObject")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the screen manager keeps its given names", Scope = "member", Target = "~M:UIManagerBase`1.removeUI(`0)")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the in-game display keeps its given names", Scope = "member", Target = "~P:UITemplate.Parts.Scripts.Gaming.UIGaming._incomeBoostElapsedTime")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the interface sprite font keeps the name scenes give it", Scope = "type", Target = "~T:Vorlane.Vorkit.Utils.uGUISpriteFontController")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the tutorial hand's callers name its stop time so", Scope = "member", Target = "~M:Finger.StartSlideFinger(System.Single,System.Single,System.Single,System.Numerics.Vector3,System.Numerics.Vector3)")]
