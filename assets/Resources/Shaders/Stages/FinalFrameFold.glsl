// The final grade folded into a world draw: the picture the present pass makes of the finished world, written by
// each draw so that, blended, it gives the graded pixel. Per pixel the grade is affine, G(c) = A (M c + o) + B, with M
// and o the three rows, A the vignette and the depth tint's gain, B the depth tint's lift. So an alpha blend of graded
// colours is the graded blend, a premultiplied source is graded as A (M s + a o) + a B, an additive one adds A M s
// alone. A multiply does not commute with rows that mix the channels; its factor stays as drawn.
// PERF: every fragment of every world draw runs this, so it carries only what is on (the depth tint under water, the
// vignette), skips the rows where a large layer took them through its colours per vertex, and leaves the clamps to
// the target, which clamps what a draw writes: the present pass clamped between
// the rows and the vignette, which only an over-bright pixel tells apart.
uniform vec4 _PelwickGradeRed = vec4(1.0, 0.0, 0.0, 0.0);
uniform vec4 _PelwickGradeGreen = vec4(0.0, 1.0, 0.0, 0.0);
uniform vec4 _PelwickGradeBlue = vec4(0.0, 0.0, 1.0, 0.0);
uniform vec4 _PelwickGradeDepth = vec4(0.0);
uniform vec4 _PelwickGradeDepthGain = vec4(1.0);
uniform vec4 _PelwickGradeDepthLift = vec4(0.0);
uniform vec4 _PelwickGradeVignette = vec4(0.0);
uniform vec4 _ScreenParams;

vec4 FoldColour(vec4 colour)
{
#if defined(COLOUR_FOLD_MULTIPLY)
    return colour;
#else
#if defined(FINAL_FRAME_ROWS_DONE)
    // The draw took the rows through its colours itself (Stages/FinalFrameRows).
    vec3 c = colour.rgb;
#else
    vec3 c = colour.rgb * mat3(_PelwickGradeRed.xyz, _PelwickGradeGreen.xyz, _PelwickGradeBlue.xyz);
#endif
#if !defined(COLOUR_FOLD_ADDITIVE) && !defined(FINAL_FRAME_ROWS_DONE)
    vec3 offset = vec3(_PelwickGradeRed.w, _PelwickGradeGreen.w, _PelwickGradeBlue.w);
#if defined(COLOUR_FOLD_PREMULTIPLIED)
    c += colour.a * offset;
#else
    c += offset;
#endif
#endif
#if defined(DIVUVO_GRADE_DEPTH) || defined(DIVUVO_GRADE_VIGNETTE)
    vec2 uv = gl_FragCoord.xy * _ScreenParams.zw;
#endif
#if defined(DIVUVO_GRADE_DEPTH)
    float deep = clamp((_PelwickGradeDepth.x - uv.y) * _PelwickGradeDepth.y, 0.0, 1.0) * _PelwickGradeDepth.z;
    c *= 1.0 + deep * (_PelwickGradeDepthGain.rgb - 1.0);
#if !defined(COLOUR_FOLD_ADDITIVE)
#if defined(COLOUR_FOLD_PREMULTIPLIED)
    c += colour.a * deep * _PelwickGradeDepthLift.rgb;
#else
    c += deep * _PelwickGradeDepthLift.rgb;
#endif
#endif
#endif
#if defined(DIVUVO_GRADE_VIGNETTE)
    c *= 1.0 - _PelwickGradeVignette.x * smoothstep(_PelwickGradeVignette.y, 1.0, length(uv - vec2(0.5)) * 1.41421356);
#endif
    return vec4(c, colour.a);
#endif
}
