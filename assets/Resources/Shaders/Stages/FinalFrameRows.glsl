// The final grade's three rows (xyz the linear part, w the offset), for a draw that takes them through its own colours
// ahead of the pixel: a colour a pixel makes as a sum of colours known at the vertices, each times a number of its
// own, is graded as the sum of the graded colours. Such a draw defines FINAL_FRAME_ROWS_DONE in its fragment stage
// under a folded variant, so the fold's piece runs only what varies per pixel (the depth tint, the vignette).
uniform vec4 _PelwickGradeRed = vec4(1.0, 0.0, 0.0, 0.0);
uniform vec4 _PelwickGradeGreen = vec4(0.0, 1.0, 0.0, 0.0);
uniform vec4 _PelwickGradeBlue = vec4(0.0, 0.0, 1.0, 0.0);

// The rows' linear part: for a colour that others are added to or that a number scales.
vec3 FinalFrameRowsLinear(vec3 c)
{
    return c * mat3(_PelwickGradeRed.xyz, _PelwickGradeGreen.xyz, _PelwickGradeBlue.xyz);
}

// The rows' offset, added once to a colour made of linear parts.
vec3 FinalFrameRowsOffset()
{
    return vec3(_PelwickGradeRed.w, _PelwickGradeGreen.w, _PelwickGradeBlue.w);
}
