using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>On a canvas node: while enabled the canvas takes the pointer; disabled, the canvas stays visible but deaf.</summary>
public sealed class Raycaster : Behaviour;
