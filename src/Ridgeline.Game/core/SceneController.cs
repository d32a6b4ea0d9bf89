using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

public partial class SceneController : Behaviour { }
