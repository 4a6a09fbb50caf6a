// The game's namespaces (Util, Audio, Story ...) hold names such as Timer that the framework's
// implicit usings would make ambiguous, so the game lists its usings itself.
global using System;
global using System.Collections;
global using System.Collections.Generic;
global using System.Linq;
global using System.Numerics;
global using Hollowmere.Engine.Bundles;
global using Hollowmere.Engine.Core;
global using Hollowmere.Engine.Devices;
global using Hollowmere.Engine.Files;
global using Hollowmere.Engine.Logging;
global using Hollowmere.Engine.Maths;
global using Hollowmere.Engine.Media;
global using Hollowmere.Engine.Network;
global using Hollowmere.Engine.Particles;
global using Hollowmere.Engine.PlayerInput;
global using Hollowmere.Engine.Preferences;
global using Hollowmere.Engine.Rendering;
global using Hollowmere.Engine.Scenes;
global using Hollowmere.Engine.Share;
global using Hollowmere.Engine.Speech;
global using Hollowmere.Engine.Tasks;
global using Hollowmere.Engine.Timing;
global using Hollowmere.Engine.UI;
