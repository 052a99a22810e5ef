using System.Diagnostics.CodeAnalysis;

// Names the game's design fixes (content, saved files and the hooks designers wire by name read them), kept as they
// are although they break the house naming rules. Everything else follows .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Flingfolk.Game.Aiming.AimingData.#ctor(System.Single,System.Numerics.Vector2)", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Flingfolk.Game.Aiming.LineTrajectory.visualizePath(System.Single)", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Flingfolk.Game.Aiming.MoveTrajectory.m_LineRend", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Flingfolk.Game.Aiming.MoveTrajectory.m_TempOffset", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Flingfolk.Game.Camera.CameraFade.In(System.Action,System.Single,System.Boolean,System.Boolean)", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Flingfolk.Game.Camera.CameraFade.Out(System.Action,System.Single,System.Boolean,System.Boolean)", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Flingfolk.Game.Crowd.CollisionManager.isContainsCheckCollision(Flingfolk.Engine.Core.Node)", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Flingfolk.Game.Crowd.CrowdBoid.rb", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Flingfolk.Game.Crowd.PlayerPhysics.physicsSettings", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Flingfolk.Game.Flow.LevelConfiguration.goalDirection", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Flingfolk.Game.Props.Turrets.EnemyHp.Dmg(System.Int32)", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Flingfolk.Game.Props.Turrets.TowerHP.Dmg_2(System.Int32)", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Flingfolk.Game.Save.Activity.playerData", Justification = "Named by the design")]
