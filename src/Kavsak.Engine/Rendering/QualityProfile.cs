namespace Kavsak.Engine.Rendering
{
    /// <summary>What each quality level (0 "Very Low" … 5 "Ultra") costs and shows.</summary>
    public sealed class QualityProfile
    {
        /// <summary>Smooth edges by multisampling (a property of the window, so it follows the level the game starts with).</summary>
        public bool multisample;
        /// <summary>Side of the sun's shadow map in texels; 0 draws no shadows.</summary>
        public int shadowMapSize;
        /// <summary>How far from the camera characters and vehicles cast shadows, in metres.</summary>
        public float shadowDistance;
        /// <summary>Fog and the far clip are pulled in by this much, so less is drawn.</summary>
        public float viewDistanceScale;
        /// <summary>Moving parts smaller than this on screen (in pixels) are not drawn.</summary>
        public float detailPixels;
        /// <summary>Round parts smaller than this on screen are drawn with few faces.</summary>
        public float coarsePixels;

        private static readonly QualityProfile[] levels =
        {
            new QualityProfile { multisample = false, shadowMapSize = 0, shadowDistance = 0f, viewDistanceScale = 0.5f, detailPixels = 2f, coarsePixels = 32f },
            new QualityProfile { multisample = false, shadowMapSize = 0, shadowDistance = 0f, viewDistanceScale = 0.5f, detailPixels = 1.5f, coarsePixels = 28f },
            new QualityProfile { multisample = true, shadowMapSize = 1024, shadowDistance = 30f, viewDistanceScale = 0.75f, detailPixels = 2f, coarsePixels = 32f },
            new QualityProfile { multisample = true, shadowMapSize = 1024, shadowDistance = 40f, viewDistanceScale = 0.75f, detailPixels = 1.5f, coarsePixels = 28f },
            new QualityProfile { multisample = true, shadowMapSize = 1024, shadowDistance = 45f, viewDistanceScale = 1f, detailPixels = 1.2f, coarsePixels = 24f },
            new QualityProfile { multisample = true, shadowMapSize = 1024, shadowDistance = 50f, viewDistanceScale = 1f, detailPixels = 1f, coarsePixels = 20f },
        };

        public static QualityProfile For(int qualityLevel) => levels[System.Math.Clamp(qualityLevel, 0, levels.Length - 1)];
    }
}
